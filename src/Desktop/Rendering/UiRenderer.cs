/*
 * Draws the game's UI graphics in the order the world's UI lists them, then the overlays on top.
 * Draw collects the list, sets a scissor for a graphic inside a scroll view, and sends it to
 * DrawImage or DrawLabel. Both convert rectangles with ToRaylib, using the screen height Draw
 * stored at the start of the frame. Textures and encoded label text are made on first use and
 * cached: a label's entry goes when the label is destroyed, while textures stay until Dispose.
 */
using System.Numerics;
using System.Text;
using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using Raylib_cs;
using Image = HouseEscape.Engine.UI.Image;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// Draws the UI at full window resolution over the 3D: images (colour, rounded corners,
/// pictures, horizontal fill) and text labels, with input fields' text and caret.
/// UI rectangles have their origin bottom-left; Raylib's is top-left, so y is flipped here.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly World world;
    /// <summary>
    /// Reused every frame: Draw has it filled, walks it and clears it, so it holds no graphics
    /// between frames.
    /// </summary>
    private readonly List<Graphic> drawList = new(256);
    private static readonly Utf8Text EllipsisText = MakeEllipsis();
    private readonly Dictionary<TextLabel, Utf8Text> labels = new();
    private readonly Dictionary<Picture, Texture2D> pictures = new();
    private readonly UiFont regular;
    private readonly UiFont bold;
    /// <summary>
    /// Set at the start of Draw; DrawImage and DrawLabel need it to flip y, so they must run only
    /// from there.
    /// </summary>
    private int screenHeight;

    public UiRenderer(World world, UiFont regular, UiFont bold)
    {
        this.world = world;
        this.regular = regular;
        this.bold = bold;
        // Dispose removes this handler; until then the world's event keeps the renderer reachable.
        world.ComponentDestroyed += OnDestroyed;
    }

    /// <summary>Drawn after the game's UI, in order; the host adds them before the first frame.</summary>
    public List<IScreenOverlay> Overlays { get; } = new();

    public void Draw(int width, int height)
    {
        screenHeight = height;
        world.Ui.CollectDrawList(drawList);
        var clipped = false;
        for (var i = 0; i < drawList.Count; i++)
        {
            var g = drawList[i];
            if (ScrollView.TryGetClip(g.SceneObject, out var clip))
            {
                // A list's rows show only inside its viewport.
                var r = ToRaylib(clip, height);
                // Skipping happens before the scissor opens, so the continue leaves none to close.
                // A viewport under one pixel in either direction hides its graphics entirely.
                if (r.Width < 1f || r.Height < 1f || !Overlaps(ToRaylib(g.ScreenRect, height), r))
                {
                    continue;
                }

                Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                clipped = true;
            }
            else if (clipped)
            {
                Raylib.EndScissorMode();
                clipped = false;
            }

            switch (g)
            {
                case Image image:
                    DrawImage(image);
                    break;
                case TextLabel label:
                    DrawLabel(label);
                    break;
            }

            if (clipped)
            {
                Raylib.EndScissorMode();
                clipped = false;
            }
        }

        drawList.Clear();
        for (var i = 0; i < Overlays.Count; i++)
        {
            Overlays[i].Draw(width, height);
        }
    }

    /// <summary>
    /// Unloading goes through Raylib, so call this while its window is still open.
    /// </summary>
    public void Dispose()
    {
        world.ComponentDestroyed -= OnDestroyed;
        foreach (var tex in pictures.Values)
        {
            Raylib.UnloadTexture(tex);
        }

        pictures.Clear();
    }

    /// <summary>Screen pixels per UI unit for a graphic: its canvas's scale, 1 outside any canvas.</summary>
    internal static float ScaleOf(SceneObject obj)
    {
        // The walk starts at the object itself and goes up, so the nearest canvas decides.
        for (var o = obj; o is not null; o = o.Parent)
        {
            var canvas = o.GetComponent<Canvas>();
            if (canvas is not null)
            {
                var s = canvas.ScaleFactor;
                // A zero, negative or non-finite scale counts as 1.
                return float.IsFinite(s) && s > 0f ? s : 1f;
            }
        }

        return 1f;
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>A bottom-left-origin rect (negative sizes allowed) as a Raylib rectangle.</summary>
    internal static Rectangle ToRaylib(Vector4 rect, int screenHeight)
    {
        // A negative size extends left or down from the origin. On a 600-pixel-high screen, (100,
        // 50, -40, 20) becomes x 60, y 600 - 70 = 530, 40 wide and 20 high.
        var x0 = Math.Min(rect.X, rect.X + rect.Z);
        var y0 = Math.Min(rect.Y, rect.Y + rect.W);
        var w = Math.Abs(rect.Z);
        var h = Math.Abs(rect.W);
        return new Rectangle(x0, screenHeight - (y0 + h), w, h);
    }

    private void DrawImage(Image image)
    {
        var color = RaylibSpace.ToColor(ButtonLook(image));
        if (color.A == 0)
        {
            return;
        }

        var rect = ToRaylib(image.ScreenRect, screenHeight);
        var fill = image.Fill == ImageFill.Horizontal ? image.FillAmount : 1f;
        // One NaN or infinity makes the whole sum non-finite, so a single check covers all four
        // values.
        if (fill <= 0f || rect.Width <= 0f || rect.Height <= 0f || !float.IsFinite(rect.X + rect.Y + rect.Width + rect.Height))
        {
            return;
        }

        rect.Width *= fill;
        if (image.Picture is { } picture)
        {
            var tex = TextureOf(picture);
            // The source is cut by the same fraction as the target, so a partly filled picture is
            // cropped, not squeezed: at 0.25, a picture 200 wide shows its left 50 pixels in a
            // quarter of the rectangle.
            var src = new Rectangle(0, 0, picture.Width * fill, picture.Height);
            Raylib.DrawTexturePro(tex, src, rect, Vector2.Zero, 0f, color);
            return;
        }

        var radius = image.CornerRadius * ScaleOf(image.SceneObject);
        var shortSide = Math.Min(rect.Width, rect.Height);
        if (float.IsFinite(radius) && radius > 0.5f && shortSide > 1f)
        {
            // Raylib takes roundness as a share of half the short side: radius 10 on a short side
            // of 40 gives 0.5, and a radius of 20 or more gives 1. The short side is measured
            // after the fill has narrowed the rectangle.
            Raylib.DrawRectangleRounded(rect, Math.Clamp(2f * radius / shortSide, 0f, 1f), 8, color);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, color);
        }
    }

    /// <summary>A button's own image is lighter under the pointer (or the d-pad) and darker while pressed.</summary>
    private Engine.Geometry.Color ButtonLook(Image image)
    {
        var c = image.Color;
        var ui = world.Ui;
        var obj = image.SceneObject;
        // Tested first, so a button that is both pressed and hovered looks pressed.
        if (ui.PressedButton is { } pressed && ReferenceEquals(pressed.SceneObject, obj))
        {
            return new Engine.Geometry.Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);
        }

        if ((ui.HoveredButton is { } hovered && ReferenceEquals(hovered.SceneObject, obj)) ||
            (ui.SelectedButton is { } selected && ReferenceEquals(selected.SceneObject, obj)))
        {
            // The added 0.06 lightens even black, which scaling alone would leave unchanged; a
            // channel at 0.8 would reach 1.14 and stops at 1.
            return new Engine.Geometry.Color(Math.Min(1f, c.R * 1.35f + 0.06f), Math.Min(1f, c.G * 1.35f + 0.06f), Math.Min(1f, c.B * 1.35f + 0.06f), c.A);
        }

        return c;
    }

    private static Utf8Text MakeEllipsis()
    {
        var t = new Utf8Text(8);
        t.Set(TextLayout.Ellipsis);
        return t;
    }

    private Texture2D TextureOf(Picture picture)
    {
        if (pictures.TryGetValue(picture, out var tex))
        {
            return tex;
        }

        fixed (byte* data = picture.Rgba)
        {
            // Rows come from the top, as Raylib expects; the image borrows the pixels for the upload only.
            var img = new Raylib_cs.Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(img);
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // A cached picture is not uploaded again, so later changes to its pixels would not show.
        pictures[picture] = tex;
        return tex;
    }

    private void DrawLabel(TextLabel label)
    {
        var field = label.InputField;
        var text = label.ShownText;
        var caret = field is not null && field.IsLive && field.CaretVisible;
        // An empty field still goes on when its caret has to be drawn.
        if (string.IsNullOrEmpty(text) && !caret)
        {
            return;
        }

        var color = RaylibSpace.ToColor(label.Color);
        if (field is not null && field.IsShowingPlaceholder)
        {
            // Halved before the zero test and before the caret takes the colour, so both see the
            // dimmed alpha.
            color.A = (byte)(color.A / 2);
        }

        if (color.A == 0)
        {
            return;
        }

        var rect = ToRaylib(label.ScreenRect, screenHeight);
        if (!float.IsFinite(rect.X + rect.Y + rect.Width + rect.Height))
        {
            return;
        }

        // The UI's own layout: the same lines the layout checks measure.
        var layout = label.LaidOut();
        var size = layout.Size;
        if (size < 1f)
        {
            return;
        }

        var font = label.Bold ? bold : regular;
        if (!labels.TryGetValue(label, out var utf8))
        {
            utf8 = new Utf8Text();
            labels[label] = utf8;
        }

        utf8.Set(layout.Text);
        var lineHeight = layout.LineHeight;
        // Text taller than its box spills equally at both ends: a 60-high layout in a 40-high box
        // starts 10 above it.
        var top = rect.Y + ((rect.Height - layout.Height) * 0.5f);
        var lastEnd = rect.X;
        // Layout positions count chars but the buffer is indexed in bytes, so both run forward
        // together. For "née ici" on two lines, the first takes 3 chars and 4 bytes; the skipped
        // space moves the second to byte 5. Lines must come in ascending order without
        // overlapping, or the slice below throws.
        var chars = 0;
        var bytes = 0;
        var source = layout.Text.AsSpan();
        for (var i = 0; i < layout.LineCount; i++)
        {
            var width = layout.LineWidth(i);
            // Alignment counts the ellipsis, so the line and its dots are placed as one.
            var full = width + (layout.EndsInEllipsis && i == layout.LineCount - 1 ? layout.EllipsisWidth : 0f);
            var x = label.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - full,
                _ => rect.X + ((rect.Width - full) * 0.5f),
            };
            var start = layout.Start(i);
            bytes += Encoding.UTF8.GetByteCount(source[chars..start]);
            var length = Encoding.UTF8.GetByteCount(source.Slice(start, layout.Length(i)));
            chars = start + layout.Length(i);
            var end = bytes + length;
            // The zero ends the string after this line for the draw call. The byte under it may
            // belong to the text that follows, so it must be restored before the next line is
            // drawn.
            var saved = utf8.Cut(end);
            var at = new Vector2(x, top + (i * lineHeight));
            font.Draw(utf8.At(bytes), at, size, color);
            utf8.Restore(end, saved);
            bytes = end;
            lastEnd = x + width;
            if (layout.EndsInEllipsis && i == layout.LineCount - 1)
            {
                font.Draw(EllipsisText.Pointer, new Vector2(lastEnd, at.Y), size, color);
                lastEnd += layout.EllipsisWidth;
            }
        }

        if (caret)
        {
            var lines = Math.Max(1, layout.LineCount);
            var y = top + ((lines - 1) * lineHeight);
            // With no lines there is no text end to follow, so the caret stands where the
            // alignment would start the text.
            var x = layout.LineCount == 0 ? label.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width,
                _ => rect.X + (rect.Width * 0.5f),
            } : lastEnd;
            if (layout.LineCount == 0)
            {
                y = rect.Y + ((rect.Height - lineHeight) * 0.5f);
            }

            Raylib.DrawRectangleRec(new Rectangle(x + 2f, y, Math.Max(1f, size * 0.06f), size), color);
        }
    }

    private void OnDestroyed(Component c)
    {
        if (c is TextLabel label)
        {
            labels.Remove(label);
        }
    }
}
