using System.Numerics;
using System.Runtime.CompilerServices;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>
/// Lays UI out against the screen and routes the pointer and hotkeys to buttons and fields.
/// Draw order: canvases by sort order, then creation order; within a canvas depth first, later
/// siblings on top. The pointer goes to the topmost live raycast target or pointer area under it.
/// </summary>
public sealed class UiSystem
{
    private static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Component> hitTargets = new();
    private readonly List<Button> buttons = new();
    private Button? pressedButton;
    private PointerArea? heldArea;
    private InputField? focused;

    internal UiSystem(World world)
    {
        this.world = world;
    }

    private float textScale = 1f;
    private TextMetrics textMetrics = TextMetrics.StandIn;
    private TextMetrics boldMetrics = TextMetrics.StandIn;

    /// <summary>The player's text size: every label's font size is multiplied by it.</summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) && value > 0f ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    /// <summary>The widths the text is drawn with; the window host sets its font's.</summary>
    public TextMetrics TextMetrics
    {
        get => textMetrics;
        set => textMetrics = value ?? TextMetrics.StandIn;
    }

    /// <summary>The widths of bold labels' text.</summary>
    public TextMetrics BoldTextMetrics
    {
        get => boldMetrics;
        set => boldMetrics = value ?? TextMetrics.StandIn;
    }

    /// <summary>
    /// The button a freed pointer is put over (the host puts it at the screen's centre with none),
    /// so what lies under the cursor when a menu opens is the harmless choice.
    /// </summary>
    public Button? PointerHome { get; set; }

    /// <summary>The input field taking typed text, if any.</summary>
    public InputField? FocusedField => focused;

    /// <summary>The button the pointer went down on and still holds, if any (for a pressed look).</summary>
    public Button? PressedButton => pressedButton;

    /// <summary>The button a d-pad selected, if any (drawn as hovered; Submit presses it).</summary>
    public Button? SelectedButton { get; private set; }

    /// <summary>The interactable button under the free pointer this frame, if any (for a hover look).</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The topmost interactable button under a screen point, if any (what a click there would press).</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        CollectTargets();
        var hit = TopmostTarget(screenPoint);
        if (hit is null)
        {
            return null;
        }

        var button = ButtonFor(hit.SceneObject);
        return button is { Interactable: true } ? button : null;
    }

    /// <summary>Every live graphic in draw order, bottom first. Clears <paramref name="into"/> first.</summary>
    public void CollectDrawList(List<Graphic> into)
    {
        into.Clear();
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsLive)
            {
                Walk(canvases[i].SceneObject, true, into, null, null);
            }
        }
    }

    /// <summary>Gives the typed text to a field (or to none).</summary>
    public void Focus(InputField? field)
    {
        if (ReferenceEquals(field, focused))
        {
            return;
        }

        if (focused is not null)
        {
            focused.IsFocused = false;
        }

        focused = field is { IsLive: true } ? field : null;
        if (focused is not null)
        {
            focused.IsFocused = true;
        }
    }

    internal void Unfocus(InputField field)
    {
        if (ReferenceEquals(field, focused))
        {
            Focus(null);
        }
    }

    internal void AddCanvas(Canvas canvas) => canvases.Add(canvas);

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void ProcessInput()
    {
        var input = world.Input;
        if (input.PointerResynced)
        {
            // The host moved the pointer under the player's hand: what was pressed is let go.
            pressedButton = null;
            heldArea?.Release();
            heldArea = null;
        }

        var events = input.PointerEvents;
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i].Down)
            {
                Press(events[i].Position);
            }
            else
            {
                Release(events[i].Position);
            }
        }

        if (heldArea is not null)
        {
            if (!input.PointerHeld || !heldArea.IsLive)
            {
                heldArea.Release();
                heldArea = null;
            }
            else if (!input.PointerPressed)
            {
                heldArea.Drag(input.PointerPosition);
            }
        }

        HoveredButton = input.PointerLockRequested ? null : ButtonAt(input.PointerPosition);
        if (input.PointerPressed)
        {
            SelectedButton = null;
        }

        Navigate(input);

        if (focused is not null)
        {
            if (!focused.IsLive)
            {
                Focus(null);
            }
            else if (input.TypedText.Length > 0 || input.BackspacePressed)
            {
                focused.Type(input.TypedText, input.BackspacePressed);
            }
        }

        ProcessHotkeys(input);
    }

    private void Navigate(InputState input)
    {
        if (SelectedButton is { } current && !(current.IsLive && current.Interactable))
        {
            SelectedButton = null;
        }

        var step = input.Navigate;
        if (step != Vector2.Zero)
        {
            CollectTargets();
            SelectedButton = NextInDirection(SelectedButton, step);
        }

        if (input.WasPressed(InputAction.Submit) && SelectedButton is { } chosen)
        {
            chosen.Click();
        }
    }

    /// <summary>The nearest shown, interactable button from <paramref name="from"/> in a direction (the topmost one with none).</summary>
    private Button? NextInDirection(Button? from, Vector2 direction)
    {
        Button? best = null;
        var bestScore = float.MaxValue;
        var origin = from is null ? Vector2.Zero : RectTransform.ScreenRectCenter(from.SceneObject);
        var dir = Vector2.Normalize(direction);
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (ReferenceEquals(b, from) || !b.IsLive || !b.Interactable)
            {
                continue;
            }

            var centre = RectTransform.ScreenRectCenter(b.SceneObject);
            float score;
            if (from is null)
            {
                // Nothing selected yet: start at the top left.
                score = -centre.Y * 4f + centre.X;
            }
            else
            {
                var d = centre - origin;
                var along = Vector2.Dot(d, dir);
                if (along <= 1f)
                {
                    continue;
                }

                var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
                score = along + (across * 2f);
            }

            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best ?? from;
    }

    /// <summary>A click counts only when the release lands on the button the press went down on.</summary>
    private void Release(Vector2 point)
    {
        heldArea?.Release();
        heldArea = null;
        if (pressedButton is null)
        {
            return;
        }

        var button = pressedButton;
        pressedButton = null;
        if (ReferenceEquals(ButtonAt(point), button))
        {
            button.Click();
        }
    }

    private void Press(Vector2 point)
    {
        pressedButton = null;
        heldArea?.Release();
        heldArea = null;

        CollectTargets();
        var hit = TopmostTarget(point);
        InputField? field = null;
        if (hit is not null)
        {
            var button = ButtonFor(hit.SceneObject);
            if (button is { Interactable: true })
            {
                pressedButton = button;
            }

            field = Nearest<InputField>(hit.SceneObject);
            if (button is null)
            {
                var area = hit as PointerArea ?? Nearest<PointerArea>(hit.SceneObject);
                if (area is not null)
                {
                    area.Press(point);
                    heldArea = area;
                }
            }
        }

        // A press anywhere else takes the focus away, as on any text box.
        Focus(field);
    }

    private void ProcessHotkeys(InputState input)
    {
        for (var a = 0; a < Actions.Length; a++)
        {
            var action = Actions[a];
            if (!input.WasPressed(action))
            {
                continue;
            }

            // A click may show or hide buttons; look again for each action.
            CollectTargets();
            for (var i = buttons.Count - 1; i >= 0; i--)
            {
                var b = buttons[i];
                if (b.Hotkey == action && b.IsLive && b.Interactable && IsReachable(b))
                {
                    b.Click();
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Whether a panel lies over the button's centre: a key presses nothing under a pause panel,
    /// an ending or a loading screen. Other buttons drawn over it do not count (the topmost button
    /// with the key is chosen among them).
    /// </summary>
    private bool IsReachable(Button button)
    {
        var point = RectTransform.ScreenRectCenter(button.SceneObject);
        for (var i = hitTargets.Count - 1; i >= 0; i--)
        {
            var c = hitTargets[i];
            if (!Graphic.Contains(RectTransform.ScreenRectOf(c.SceneObject), point) || !ScrollView.Shows(c.SceneObject, point))
            {
                continue;
            }

            var owner = ButtonFor(c.SceneObject);
            if (ReferenceEquals(owner, button))
            {
                return true;
            }

            if (owner is null)
            {
                return false;
            }
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectTargets()
    {
        hitTargets.Clear();
        buttons.Clear();
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsLive)
            {
                Walk(canvases[i].SceneObject, true, null, hitTargets, buttons);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Component? TopmostTarget(Vector2 point)
    {
        for (var i = hitTargets.Count - 1; i >= 0; i--)
        {
            var c = hitTargets[i];
            if (Graphic.Contains(RectTransform.ScreenRectOf(c.SceneObject), point) && ScrollView.Shows(c.SceneObject, point))
            {
                return c;
            }
        }

        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Walk(SceneObject obj, bool isRoot, List<Graphic>? graphics, List<Component>? targets, List<Button>? buttonList)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var comps = obj.Components;
        if (!isRoot)
        {
            // A nested canvas is drawn in its own turn.
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas)
                {
                    return;
                }
            }
        }

        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive)
            {
                continue;
            }

            switch (c)
            {
                case Graphic g:
                    graphics?.Add(g);
                    if (g.RaycastTarget)
                    {
                        targets?.Add(g);
                    }

                    break;
                case PointerArea:
                    targets?.Add(c);
                    break;
                case Button b:
                    buttonList?.Add(b);
                    break;
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], false, graphics, targets, buttonList);
        }
    }

    /// <summary>The live button on the object or its nearest ancestor, up to the canvas.</summary>
    private static Button? ButtonFor(SceneObject obj) => Nearest<Button>(obj);

    private static T? Nearest<T>(SceneObject obj)
        where T : Component
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            var isCanvas = false;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is T t && t.IsLive)
                {
                    return t;
                }

                isCanvas |= c is Canvas;
            }

            if (isCanvas)
            {
                break;
            }
        }

        return null;
    }

    private void SortCanvases()
    {
        // Insertion sort: the list is short and nearly always in order already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(item, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.CreationOrder < b.CreationOrder;
}
