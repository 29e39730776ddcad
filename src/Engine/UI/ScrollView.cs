using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>
/// A window onto a taller list: its object's rectangle is the viewport, <see cref="Content"/> (a
/// child anchored along its top) holds the rows. The list moves with the mouse wheel over it, a
/// drag on it, or the handle of its scrollbar, and follows the button a d-pad or keyboard selects
/// so the chosen row is always in view. What lies outside the viewport is neither drawn nor
/// clickable.
/// </summary>
public sealed class ScrollView : Component
{
    private float offset;
    private float contentHeight;

    /// <summary>The rows' parent; its height is <see cref="ContentHeight"/>.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The scrollbar's track (drawn beside the viewport) and its handle, both optional.</summary>
    public RectTransform? Track { get; set; }

    public PointerArea? Handle { get; set; }

    /// <summary>UI units one wheel notch moves the list.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Room kept above and below a selected row brought into view, in UI units.</summary>
    public float FocusMargin { get; set; } = 12f;

    /// <summary>Height of all the rows in UI units.</summary>
    public float ContentHeight
    {
        get => contentHeight;
        set
        {
            contentHeight = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            Apply();
        }
    }

    /// <summary>How far down the list is scrolled, in UI units (0 is the top).</summary>
    public float Offset
    {
        get => offset;
        set
        {
            offset = float.IsFinite(value) ? value : 0f;
            Apply();
        }
    }

    /// <summary>The furthest the list scrolls: its height beyond the viewport's.</summary>
    public float MaxOffset => Math.Max(0f, contentHeight - ViewHeight);

    private float ViewHeight => Math.Abs(SceneObject.GetComponent<RectTransform>()?.Size.Y ?? 0f);

    /// <summary>Whether <paramref name="point"/> on the screen shows <paramref name="obj"/>: false when a list it is in has scrolled it away.</summary>
    public static bool Shows(SceneObject obj, Vector2 point)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { IsLive: true } view && !Graphic.Contains(RectTransform.ScreenRectOf(o), point))
            {
                return false;
            }

            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return true;
    }

    /// <summary>The viewport that clips <paramref name="obj"/>, in screen pixels, if it lies in a list.</summary>
    public static bool TryGetClip(SceneObject obj, out Vector4 clip)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { IsLive: true })
            {
                clip = RectTransform.ScreenRectOf(o);
                return true;
            }

            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        clip = default;
        return false;
    }

    /// <summary>Scrolls as little as needed to show <paramref name="row"/> whole (a row taller than the viewport shows its top).</summary>
    public void BringIntoView(SceneObject row)
    {
        if (Content is null)
        {
            return;
        }

        RectTransform.LayoutObject(Content.SceneObject, out var contentMin, out var contentSize, out _);
        RectTransform.LayoutObject(row, out var rowMin, out var rowSize, out _);
        // Where the row lies down the content: the same whatever the offset, as both move together.
        var rowTop = contentMin.Y + contentSize.Y - (rowMin.Y + rowSize.Y);
        var rowBottom = rowTop + rowSize.Y;
        var view = ViewHeight;
        if (rowBottom + FocusMargin > offset + view)
        {
            Offset = rowBottom + FocusMargin - view;
        }

        if (rowTop - FocusMargin < offset)
        {
            Offset = rowTop - FocusMargin;
        }
    }

    protected override void OnEnabled() => Apply();

    protected override void OnFrame()
    {
        var input = World.Input;
        var rect = RectTransform.ScreenRectOf(SceneObject);
        RectTransform.LayoutObject(SceneObject, out _, out _, out var scale);
        scale = scale > 0f && float.IsFinite(scale) ? scale : 1f;

        if (input.Scroll != 0f && Graphic.Contains(rect, input.PointerPosition))
        {
            Offset = offset - (input.Scroll * WheelStep);
        }

        if (SceneObject.GetComponent<PointerArea>() is { IsHeld: true } drag && drag.DragDelta.Y != 0f)
        {
            // The list follows the hand: dragging up shows what is further down.
            Offset = offset + (drag.DragDelta.Y / scale);
        }

        if (Handle is { IsHeld: true } handle && handle.DragDelta.Y != 0f && Track is not null)
        {
            var track = Math.Abs(Track.Size.Y);
            var handleSize = HandleHeight(track);
            if (track - handleSize > 1f)
            {
                Offset = offset - (handle.DragDelta.Y / scale * MaxOffset / (track - handleSize));
            }
        }

        if (World.Ui.SelectedButton is { } selected && IsInContent(selected.SceneObject))
        {
            BringIntoView(selected.SceneObject);
        }

        Apply();
    }

    private bool IsInContent(SceneObject obj)
    {
        if (Content is null)
        {
            return false;
        }

        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, Content.SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    private float HandleHeight(float track)
    {
        if (contentHeight <= 0f)
        {
            return track;
        }

        return Math.Clamp(track * ViewHeight / contentHeight, Math.Min(track, 40f), track);
    }

    private void Apply()
    {
        offset = Math.Clamp(offset, 0f, MaxOffset);
        if (Content is not null)
        {
            Content.AnchorMin = new Vector2(0f, 1f);
            Content.AnchorMax = new Vector2(1f, 1f);
            Content.Pivot = new Vector2(0.5f, 1f);
            Content.SizeDelta = new Vector2(0f, contentHeight);
            Content.AnchoredPosition = new Vector2(0f, offset);
        }

        var scrolls = MaxOffset > 0.5f;
        if (Track is not null)
        {
            Track.SceneObject.SetActive(scrolls);
        }

        if (Handle is not null && Track is not null && scrolls)
        {
            var track = Math.Abs(Track.Size.Y);
            var h = HandleHeight(track);
            if (Handle.SceneObject.GetComponent<RectTransform>() is { } r)
            {
                r.AnchorMin = new Vector2(0f, 1f);
                r.AnchorMax = new Vector2(1f, 1f);
                r.Pivot = new Vector2(0.5f, 1f);
                r.SizeDelta = new Vector2(0f, h);
                r.AnchoredPosition = new Vector2(0f, -(track - h) * (offset / MaxOffset));
            }
        }
    }
}
