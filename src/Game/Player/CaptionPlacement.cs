using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Interaction;

namespace HouseEscape.Game.Player;

/// <summary>
/// Keeps the interact caption off the prop it names: below the prop's outline on screen with a gap,
/// or beside it when the prop reaches the foot of the screen; a prop that fills the view keeps it in
/// its place. Runs after the probe has chosen the prop.
/// </summary>
public sealed class CaptionPlacement : Component
{
    /// <summary>Room between the prop and the caption, UI units.</summary>
    public const float Gap = 14f;

    /// <summary>Room kept between the caption and the screen's edge, UI units.</summary>
    public const float Margin = 8f;

    /// <summary>
    /// The foot of the screen the caption never goes down into, UI units: the ad banner and the move
    /// pad live there, and a caption under a panel would take no key press.
    /// </summary>
    public const float FootReserve = 120f;

    public PlayerInteraction? probe;

    public RectTransform? caption;

    public Camera? view;

    private Vector2 home;
    private bool homeKnown;

    /// <summary>
    /// Where the caption's centre goes (UI units from the screen's centre, y up) for a prop covering
    /// <paramref name="prop"/> (min x, min y, max x, max y, same units): its own place when clear of the
    /// prop, else below the prop, else beside it, and always on screen.
    /// </summary>
    public static Vector2 Place(Vector2 home, Vector2 half, Vector4 prop, Vector2 halfScreen, float gap = Gap)
    {
        if (!float.IsFinite(prop.X + prop.Y + prop.Z + prop.W) || !Overlaps(home, half, prop, gap))
        {
            return home;
        }

        var lowest = -halfScreen.Y + FootReserve + half.Y;
        var below = new Vector2(home.X, prop.Y - gap - half.Y);
        if (below.Y >= lowest)
        {
            return below;
        }

        var rightX = prop.Z + gap + half.X;
        var leftX = prop.X - gap - half.X;
        var y = Math.Max(home.Y, lowest);
        if (rightX <= halfScreen.X - half.X - Margin)
        {
            return new Vector2(rightX, y);
        }

        if (leftX >= -halfScreen.X + half.X + Margin)
        {
            return new Vector2(leftX, y);
        }

        // The prop fills the view: nothing else is in sight to cover, so the caption keeps its place.
        return home;
    }

    protected override void OnFrame()
    {
        if (caption is null || view is null)
        {
            return;
        }

        if (!homeKnown)
        {
            home = caption.AnchoredPosition;
            homeKnown = true;
        }

        var target = probe?.currentInteractableObject;
        // A touch player presses this button where it always is; only the keys' caption moves.
        if (target is null || !World.Input.UsingKeysAndMouse || !caption.SceneObject.ActiveInHierarchy || !ScreenBox(target, out var box))
        {
            caption.AnchoredPosition = home;
            return;
        }

        // Pixels to UI units: the caption's own drawn size against its layout size.
        var rect = caption.ScreenRect;
        var size = caption.Size;
        var perUnit = size.X > 0f && rect.Z > 0f ? rect.Z / size.X : 1f;
        var halfScreen = new Vector2(World.Screen.Width, World.Screen.Height) * (0.5f / perUnit);
        var prop = new Vector4(box.X / perUnit, box.Y / perUnit, box.Z / perUnit, box.W / perUnit)
            - new Vector4(halfScreen.X, halfScreen.Y, halfScreen.X, halfScreen.Y);
        caption.AnchoredPosition = Place(home, size * 0.5f, prop, halfScreen);
    }

    private static bool Overlaps(Vector2 centre, Vector2 half, Vector4 prop, float gap) =>
        centre.X - half.X < prop.Z + gap && centre.X + half.X > prop.X - gap
        && centre.Y - half.Y < prop.W + gap && centre.Y + half.Y > prop.Y - gap;

    // The prop's drawn bounds on screen in pixels (y up); false when any of it is behind the eye.
    private bool ScreenBox(SceneObject target, out Vector4 box)
    {
        box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        return Gather(target, ref box) && box.X <= box.Z;
    }

    private bool Gather(SceneObject obj, ref Vector4 box)
    {
        if (!obj.ActiveInHierarchy)
        {
            return true;
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshRenderer { Enabled: true } r && !Add(r.WorldBounds, ref box))
            {
                return false;
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Gather(children[i], ref box))
            {
                return false;
            }
        }

        return true;
    }

    private bool Add(Bounds b, ref Vector4 box)
    {
        for (var corner = 0; corner < 8; corner++)
        {
            var p = b.Center + new Vector3(
                (corner & 1) == 0 ? -b.Extents.X : b.Extents.X,
                (corner & 2) == 0 ? -b.Extents.Y : b.Extents.Y,
                (corner & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
            var s = view!.WorldToScreenPoint(p);
            if (!(s.Z > 0.01f))
            {
                return false;
            }

            box = new Vector4(MathF.Min(box.X, s.X), MathF.Min(box.Y, s.Y), MathF.Max(box.Z, s.X), MathF.Max(box.W, s.Y));
        }

        return true;
    }
}
