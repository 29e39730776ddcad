using System.Globalization;
using System.Numerics;
using System.Text;
using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.TestDoubles;

/// <summary>
/// Looks at what the UI shows right now, as the renderer lays it out, and names what a player
/// would see wrong: a text spilling out of its box or its panel, a text off the screen, two texts
/// (or a text and a button, or two buttons) on top of each other where nothing opaque lies between.
/// Rows a list has scrolled away, and what a panel drawn later hides, do not count.
/// </summary>
public static class UiLayoutAudit
{
    private const float Slack = 1.5f;

    public static List<string> Problems(World world)
    {
        var graphics = new List<Graphic>();
        world.Ui.CollectDrawList(graphics);
        var screen = new Vector4(0, 0, world.Screen.Width, world.Screen.Height);
        var problems = new List<string>();
        var items = new List<(int Order, Vector4 Rect, SceneObject Obj, string What)>();

        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            var inList = ScrollView.TryGetClip(g.SceneObject, out var c);
            var clip = inList ? c : screen;
            if (g is TextLabel label && label.ShownText.Length > 0 && label.Color.A > 0.05f)
            {
                var text = label.TextBounds;
                var seen = Intersect(text, clip);
                if (seen.Z <= 0f || seen.W <= 0f)
                {
                    continue;
                }

                var name = $"{Path(label.SceneObject)} \"{Short(label.ShownText)}\"";
                if (!Inside(text, Normal(label.ScreenRect)))
                {
                    problems.Add($"text outside its box: {name} {Show(text)} in {Show(Normal(label.ScreenRect))}");
                }
                else if (Box(label.SceneObject) is { } box && !Inside(text, box.Rect))
                {
                    problems.Add($"text outside {Path(box.Obj)}: {name} {Show(text)} in {Show(box.Rect)}");
                }

                // Partly on the screen and partly off: a cut-off line (a list's rows are cut by the list on purpose).
                if (!inList && !Inside(text, screen))
                {
                    problems.Add($"text off the screen: {name} {Show(text)} on {Show(screen)}");
                }

                items.Add((i, seen, label.SceneObject, name));
            }
            else if (g is Image && g.Color.A > 0.05f && !FillsScreen(Normal(g.ScreenRect), screen))
            {
                // Buttons, and panels solid enough to hide what they lie on.
                var isButton = g.SceneObject.GetComponent<Button>() is { IsLive: true, Interactable: true };
                var seen = Intersect(Normal(g.ScreenRect), clip);
                if ((isButton || g.Color.A >= 0.5f) && seen.Z > 0f && seen.W > 0f)
                {
                    items.Add((i, seen, g.SceneObject, (isButton ? "button " : "panel ") + Path(g.SceneObject)));
                }
            }
        }

        for (var a = 0; a < items.Count; a++)
        {
            for (var b = a + 1; b < items.Count; b++)
            {
                var (ia, ra, oa, wa) = items[a];
                var (ib, rb, ob, wb) = items[b];
                // Panels and buttons among themselves are the layout's own business (a halo behind a button).
                var texts = IsText(wa) || IsText(wb);
                var twoButtons = wa.StartsWith("button ", StringComparison.Ordinal) && wb.StartsWith("button ", StringComparison.Ordinal);
                // A text on a panel drawn before it is a text on its background; a panel drawn after a text hides it.
                var onBackground = wa.StartsWith("panel ", StringComparison.Ordinal) && IsText(wb);
                if ((!texts && !twoButtons) || onBackground || IsWithin(oa, ob) || IsWithin(ob, oa))
                {
                    continue;
                }

                var overlap = Intersect(ra, rb);
                if (overlap.Z <= Slack || overlap.W <= Slack || Covered(graphics, ia, ib, screen))
                {
                    continue;
                }

                problems.Add($"overlap: {wa} and {wb} at {Show(overlap)}");
            }
        }

        return problems;
    }

    /// <summary>Every problem on every screen size and text size given, one line each, with where it was seen.</summary>
    public static string Describe(IEnumerable<string> problems) => string.Join("\n", problems.Distinct());

    // A screen of its own drawn between the two (a popup's backdrop, a settings screen) hides the earlier one.
    private static bool Covered(List<Graphic> graphics, int first, int second, Vector4 screen)
    {
        for (var k = first + 1; k < second; k++)
        {
            if (graphics[k] is Image img && img.Color.A >= 0.5f && FillsScreen(Normal(img.ScreenRect), screen) && !ScrollView.TryGetClip(img.SceneObject, out _))
            {
                return true;
            }
        }

        return false;
    }

    private static bool FillsScreen(Vector4 r, Vector4 screen) => Inside(screen, r);

    // The nearest panel the text is drawn on (a card, a button, a banner), unless it fills the screen.
    private static (SceneObject Obj, Vector4 Rect)? Box(SceneObject obj)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is not null)
            {
                return null;
            }

            if (o.GetComponent<Image>() is { } img && img.Color.A > 0.05f)
            {
                return (o, Normal(img.ScreenRect));
            }
        }

        return null;
    }

    private static bool IsText(string what) => !what.StartsWith("panel ", StringComparison.Ordinal) && !what.StartsWith("button ", StringComparison.Ordinal);

    private static bool IsWithin(SceneObject inner, SceneObject outer)
    {
        for (var o = inner.Parent; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, outer))
            {
                return true;
            }
        }

        return false;
    }

    private static Vector4 Normal(Vector4 r) => new(Math.Min(r.X, r.X + r.Z), Math.Min(r.Y, r.Y + r.W), Math.Abs(r.Z), Math.Abs(r.W));

    private static bool Inside(Vector4 inner, Vector4 outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack &&
        inner.X + inner.Z <= outer.X + outer.Z + Slack && inner.Y + inner.W <= outer.Y + outer.W + Slack;

    private static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Z, b.X + b.Z);
        var y1 = Math.Min(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    private static string Path(SceneObject obj)
    {
        var sb = new StringBuilder(obj.Name);
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            sb.Insert(0, o.Name + "/");
        }

        return sb.ToString();
    }

    private static string Short(string s) => s.Length <= 40 ? s.Replace("\n", "\\n", StringComparison.Ordinal) : s[..37].Replace("\n", "\\n", StringComparison.Ordinal) + "...";

    private static string Show(Vector4 r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:0},{r.Y:0} {r.Z:0}x{r.W:0}]");
}
