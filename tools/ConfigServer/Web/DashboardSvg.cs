using System.Globalization;
using System.Net;
using System.Text;
using HouseEscape.ConfigServer.Storage;

namespace HouseEscape.ConfigServer.Web;

/// <summary>
/// The dashboard as HTML with bar charts drawn here as SVG. Every label comes from collected
/// lines, so every one is encoded before it goes into the markup.
/// </summary>
public static class DashboardSvg
{
    private const int Width = 420;
    private const int RowHeight = 18;
    private const int LabelWidth = 150;

    public static string Render(DashboardData data, long refused)
    {
        var html = new StringBuilder();
        html.Append(CultureInfo.InvariantCulture, $"<p id=\"totals\">Events stored: <b id=\"total-events\">{data.TotalEvents}</b>; lines refused since start: <b id=\"refused\">{refused}</b></p>");
        Section(html, "format", "Per format", data.ByFormat);
        Section(html, "placement", "Per placement", data.ByPlacement);
        Section(html, "day", "Per day", data.ByDay);

        html.Append("<h3>Sessions</h3><div class=\"charts\">");
        Chart(html, "sessions-per-day", "Sessions per day", data.Sessions.Select(s => (s.Day, (double)s.Sessions)).ToList(), "0");
        Chart(html, "impressions-per-session", "Impressions per session", data.Sessions.Select(s => (s.Day, s.ImpressionsPerSession)).ToList(), "0.00");
        Chart(html, "fill", "Fill (rendered / reported)", data.Sessions.Select(s => (s.Day, s.Fill * 100)).ToList(), "0'%'");
        html.Append("</div>");
        return html.ToString();
    }

    private static void Section(StringBuilder html, string id, string title, IReadOnlyList<DashboardRow> rows)
    {
        html.Append(CultureInfo.InvariantCulture, $"<h3>{title}</h3><div class=\"charts\">");
        Chart(html, $"impressions-by-{id}", "Impressions", rows.Select(r => (r.Label, (double)r.Impressions)).ToList(), "0");
        Chart(html, $"revenue-by-{id}", "Revenue (USD)", rows.Select(r => (r.Label, r.Revenue)).ToList(), "0.000000");
        Chart(html, $"ecpm-by-{id}", "eCPM (USD)", rows.Select(r => (r.Label, r.Ecpm)).ToList(), "0.000");
        html.Append("</div>");
    }

    private static void Chart(StringBuilder html, string id, string title, IReadOnlyList<(string Label, double Value)> bars, string format)
    {
        var height = 24 + (Math.Max(bars.Count, 1) * RowHeight);
        var max = bars.Count == 0 ? 1 : Math.Max(bars.Max(b => b.Value), double.Epsilon);
        html.Append(CultureInfo.InvariantCulture, $"<figure><figcaption>{title}</figcaption><svg id=\"{id}\" xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{height}\" role=\"img\">");
        if (bars.Count == 0)
        {
            html.Append("<text x=\"4\" y=\"16\" class=\"empty\">no events yet</text>");
        }

        for (var i = 0; i < bars.Count; i++)
        {
            var (label, value) = bars[i];
            var y = 4 + (i * RowHeight);
            var barWidth = Math.Max(1, (Width - LabelWidth - 90) * (value / max));
            var shown = WebUtility.HtmlEncode(label.Length > 22 ? label[..21] + "…" : label);
            var number = value.ToString(format, CultureInfo.InvariantCulture);
            html.Append(CultureInfo.InvariantCulture,
                $"<g class=\"bar\" data-label=\"{WebUtility.HtmlEncode(label)}\" data-value=\"{number}\"><title>{WebUtility.HtmlEncode(label)}: {number}</title>" +
                $"<text x=\"0\" y=\"{y + 13}\">{shown}</text>" +
                $"<rect x=\"{LabelWidth}\" y=\"{y + 2}\" width=\"{barWidth:0.#}\" height=\"{RowHeight - 4}\"></rect>" +
                $"<text x=\"{LabelWidth + barWidth + 4:0.#}\" y=\"{y + 13}\">{number}</text></g>");
        }

        html.Append("</svg></figure>");
    }
}
