/*
 * Draws one frame of the UI in the order of the world's draw list, then lets the overlays paint on
 * top. Draw stores the window height first, because the image and label paths both need it to flip
 * y. Pictures are uploaded as textures on first use and stay until Dispose, while line layouts are
 * kept per label and dropped when that label is destroyed. A layout keeps the text as UTF-8 bytes
 * plus line offsets, and lines are measured and drawn by briefly ending that buffer at the line's
 * end.
 */
using System.Numerics;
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
    private const float LineSpacing = 1.15f;

    private readonly World world;
    /// <summary>
    /// Reused between frames to spare allocations; Draw empties it after use, so it holds no
    /// graphics from one frame to the next.
    /// </summary>
    private readonly List<Graphic> drawList = new(256);
    private readonly Dictionary<TextLabel, LabelLayout> labels = new();
    private readonly Dictionary<Picture, Texture2D> pictures = new();
    private readonly UiFont regular;
    private readonly UiFont bold;
    private int screenHeight;

    /// <summary>
    /// The subscription makes the world hold a reference to this renderer until Dispose removes it.
    /// Dispose leaves both fonts alone.
    /// </summary>
    public UiRenderer(World world, UiFont regular, UiFont bold)
    {
        this.world = world;
        this.regular = regular;
        this.bold = bold;
        world.ComponentDestroyed += OnDestroyed;
    }

    /// <summary>Drawn after the game's UI, in order; the host adds them before the first frame.</summary>
    public List<IScreenOverlay> Overlays { get; } = new();

    public void Draw(int width, int height)
    {
        screenHeight = height;
        world.Ui.CollectDrawList(drawList);
        for (var i = 0; i < drawList.Count; i++)
        {
            switch (drawList[i])
            {
                case Image image:
                    DrawImage(image);
                    break;
                case TextLabel label:
                    DrawLabel(label);
                    break;
            }
        }

        drawList.Clear();
        for (var i = 0; i < Overlays.Count; i++)
        {
            Overlays[i].Draw(width, height);
        }
    }

    /// <summary>
    /// Call it while the Raylib window is still open, since unloading a texture needs its graphics
    /// context.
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
        // The search starts at the object itself and climbs, so the nearest canvas wins. A canvas
        // whose scale is zero, negative or not finite counts as 1, and the climb ends there.
        for (var o = obj; o is not null; o = o.Parent)
        {
            var canvas = o.GetComponent<Canvas>();
            if (canvas is not null)
            {
                var s = canvas.ScaleFactor;
                return float.IsFinite(s) && s > 0f ? s : 1f;
            }
        }

        return 1f;
    }

    /// <summary>A bottom-left-origin rect (negative sizes allowed) as a Raylib rectangle.</summary>
    internal static Rectangle ToRaylib(Vector4 rect, int screenHeight)
    {
        // A negative size means the rect extends left or down from its origin. On a screen 600
        // high, (100, 50, -30, 20) becomes x 70, width 30, height 20 and y = 600 - (50 + 20) =
        // 530.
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
        // NaN slips through the <= comparisons, so the sum is tested as well: one NaN or infinite
        // part makes it non-finite.
        if (fill <= 0f || rect.Width <= 0f || rect.Height <= 0f || !float.IsFinite(rect.X + rect.Y + rect.Width + rect.Height))
        {
            return;
        }

        // The left edge stays put and the right edge moves in. The picture's source is cut by the
        // same fraction, so it is uncovered and not squeezed: at 0.25, a picture 200 pixels wide
        // shows its left 50.
        rect.Width *= fill;
        if (image.Picture is { } picture)
        {
            var tex = TextureOf(picture);
            var src = new Rectangle(0, 0, picture.Width * fill, picture.Height);
            Raylib.DrawTexturePro(tex, src, rect, Vector2.Zero, 0f, color);
            return;
        }

        var radius = image.CornerRadius * ScaleOf(image.SceneObject);
        var shortSide = Math.Min(rect.Width, rect.Height);
        if (float.IsFinite(radius) && radius > 0.5f && shortSide > 1f)
        {
            // Raylib takes roundness as a fraction of half the shorter side, not as pixels. A
            // radius of 10 on an 80 by 40 rect gives 20 / 40 = 0.5, and the clamp stops at fully
            // round ends. The shorter side is taken after the fill, so a narrow bar rounds to its
            // visible width.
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
        // Pressed is tested first, so it wins over hover and selection. The match is on the scene
        // object, so images on a button's child objects keep their own colour.
        if (ui.PressedButton is { } pressed && ReferenceEquals(pressed.SceneObject, obj))
        {
            return new Engine.Geometry.Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);
        }

        if ((ui.HoveredButton is { } hovered && ReferenceEquals(hovered.SceneObject, obj)) ||
            (ui.SelectedButton is { } selected && ReferenceEquals(selected.SceneObject, obj)))
        {
            // The added 0.06 lets even black lighten, and the cap keeps bright channels in range:
            // 0.5 becomes 0.735, 0.9 becomes 1. Alpha is kept.
            return new Engine.Geometry.Color(Math.Min(1f, c.R * 1.35f + 0.06f), Math.Min(1f, c.G * 1.35f + 0.06f), Math.Min(1f, c.B * 1.35f + 0.06f), c.A);
        }

        return c;
    }

    /// <summary>Text size from the player's settings (the dialogue's and the HUD's text).</summary>
    public float TextScale { get; set; } = 1f;

    private Texture2D TextureOf(Picture picture)
    {
        if (pictures.TryGetValue(picture, out var tex))
        {
            return tex;
        }

        // Pinned because the native upload reads through a raw pointer, and the garbage collector
        // must not move the array meanwhile.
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
        pictures[picture] = tex;
        return tex;
    }

    private void DrawLabel(TextLabel label)
    {
        var field = label.InputField;
        var text = field is not null && field.IsLive ? field.DisplayText : label.Text;
        var caret = field is not null && field.IsLive && field.CaretVisible;
        // Empty text still goes on when a caret is due, so an empty field shows where typing will
        // appear.
        if (string.IsNullOrEmpty(text) && !caret)
        {
            return;
        }

        var color = RaylibSpace.ToColor(label.Color);
        if (field is not null && field.IsShowingPlaceholder)
        {
            color.A = (byte)(color.A / 2);
        }

        // Tested after the placeholder's halving, which can itself round an alpha of 1 down to 0.
        if (color.A == 0)
        {
            return;
        }

        var rect = ToRaylib(label.ScreenRect, screenHeight);
        var size = label.FontSize * ScaleOf(label.SceneObject) * TextScale;
        if (!float.IsFinite(size) || size < 1f || !float.IsFinite(rect.X + rect.Y + rect.Width + rect.Height))
        {
            return;
        }

        var font = label.Bold ? bold : regular;
        if (!labels.TryGetValue(label, out var layout))
        {
            layout = new LabelLayout();
            labels[label] = layout;
        }

        // An infinite width turns wrapping off, as no line can exceed it; newlines still break.
        layout.Update(text ?? "", font, size, label.Wrap ? rect.Width : float.PositiveInfinity);

        var lineHeight = size * LineSpacing;
        var total = layout.LineCount * lineHeight;
        // Centres the block of lines vertically: three lines at size 20 take 69, so in a box 100
        // high they start 15.5 down. A taller block spills over evenly above and below.
        var top = rect.Y + ((rect.Height - total) * 0.5f);
        var lastEnd = rect.X;
        for (var i = 0; i < layout.LineCount; i++)
        {
            var width = layout.Widths[i];
            var x = label.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };
            var start = layout.Starts[i];
            var end = start + layout.Lengths[i];
            // The font reads up to a zero byte, so one is written at the line's end for this call.
            // It must be put back, because unchanged text is not encoded again and the next frame
            // reads the same buffer.
            var saved = layout.Text.Cut(end);
            font.Draw(layout.Text.At(start), new Vector2(x, top + (i * lineHeight)), size, color);
            layout.Text.Restore(end, saved);
            lastEnd = x + width;
        }

        // The caret marks the end of the text, not a position within it, so it follows the last
        // line's right end.
        if (caret)
        {
            var lines = Math.Max(1, layout.LineCount);
            var y = top + ((lines - 1) * lineHeight);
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
        // Without this, the dictionary would keep destroyed labels and their buffers alive.
        if (c is TextLabel label)
        {
            labels.Remove(label);
        }
    }

    /// <summary>A label's UTF-8 bytes and line breaks, recomputed only when the text, size or width changes.</summary>
    private sealed class LabelLayout
    {
        private UiFont? font;
        private float size = -1f;
        private float maxWidth = -1f;

        public Utf8Text Text { get; } = new();

        public int LineCount { get; private set; }

        /// <summary>
        /// Starts, Lengths and Widths run in parallel, and only entries below LineCount are valid.
        /// Starts and lengths count UTF-8 bytes, not characters; widths are in pixels. AddLine may
        /// replace the arrays, so don't hold on to them across an Update.
        /// </summary>
        public int[] Starts { get; private set; } = new int[4];

        public int[] Lengths { get; private set; } = new int[4];

        public float[] Widths { get; private set; } = new float[4];

        public void Update(string text, UiFont withFont, float fontSize, float width)
        {
            // Runs before the other tests because it also stores the new text.
            var changed = Text.Set(text);
            if (!changed && ReferenceEquals(withFont, font) && MathF.Abs(fontSize - size) < 0.01f && MathF.Abs(width - maxWidth) < 0.5f)
            {
                return;
            }

            font = withFont;
            size = fontSize;
            maxWidth = width;
            Layout();
        }

        private void Layout()
        {
            LineCount = 0;
            var bytes = Text.Bytes;
            var lineStart = 0;
            // The <= lets a trailing newline yield its empty last line: "a\n" gives "a" and then
            // an empty line starting at 2.
            while (lineStart <= bytes.Length)
            {
                var hard = bytes[lineStart..].IndexOf((byte)'\n');
                var paragraphEnd = hard < 0 ? bytes.Length : lineStart + hard;
                lineStart = WrapParagraph(lineStart, paragraphEnd);
                if (hard < 0)
                {
                    break;
                }

                lineStart = paragraphEnd + 1;
            }
        }

        // Greedy: as many words as fit; a single word wider than the box gets a line of its own.
        private int WrapParagraph(int start, int end)
        {
            var bytes = Text.Bytes;
            var lineStart = start;
            while (true)
            {
                // While this is -1 no word has been taken, so the first one is accepted
                // unmeasured; that guarantees progress. If five characters fit, "aa bb cc" takes 0
                // to 5, then 6 to 8.
                var fitEnd = -1;
                var cursor = lineStart;
                while (true)
                {
                    // Searching bytes is sound because a multi-byte UTF-8 character never contains
                    // the value of a space.
                    var space = bytes[cursor..end].IndexOf((byte)' ');
                    var wordEnd = space < 0 ? end : cursor + space;
                    if (fitEnd >= 0 && Measure(lineStart, wordEnd) > maxWidth)
                    {
                        break;
                    }

                    fitEnd = wordEnd;
                    if (space < 0)
                    {
                        break;
                    }

                    cursor = wordEnd + 1;
                }

                AddLine(lineStart, fitEnd);
                if (fitEnd >= end)
                {
                    return end;
                }

                lineStart = fitEnd + 1;
                // Spaces at a wrap point are dropped, so the next line starts with a word; if
                // nothing else remains, no line is added.
                while (lineStart < end && bytes[lineStart] == (byte)' ')
                {
                    lineStart++;
                }

                if (lineStart >= end)
                {
                    return end;
                }
            }
        }

        /// <summary>
        /// Measures the line as a whole, spaces included. The cut changes the buffer the wrapping
        /// loop is scanning, so the byte must be back before returning.
        /// </summary>
        private float Measure(int start, int end)
        {
            var saved = Text.Cut(end);
            var w = font!.Measure(Text.At(start), size).X;
            Text.Restore(end, saved);
            return w;
        }

        private void AddLine(int start, int end)
        {
            if (LineCount == Starts.Length)
            {
                var n = LineCount * 2;
                // Array.Resize needs a ref, which a property cannot give, hence the locals. All
                // three arrays grow together to keep their indexes matched.
                var s = Starts;
                var l = Lengths;
                var w = Widths;
                Array.Resize(ref s, n);
                Array.Resize(ref l, n);
                Array.Resize(ref w, n);
                Starts = s;
                Lengths = l;
                Widths = w;
            }

            Starts[LineCount] = start;
            Lengths[LineCount] = end - start;
            Widths[LineCount] = Measure(start, end);
            LineCount++;
        }
    }
}
