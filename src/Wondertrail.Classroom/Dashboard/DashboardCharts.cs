/*
 * Draws the dashboard's bar charts as SVG text. Each public chart method opens the picture with
 * Start, adds shapes row by row or column by column, and closes it with End, which turns the
 * builder into markup. Positions are in viewBox units with y growing downwards, and later shapes
 * paint over earlier ones, so the order of the Add calls matters. The methods share only the
 * colour constants, and an empty list still gives a valid picture.
 */
using System.Globalization;

namespace Wondertrail.Classroom.Dashboard;

/// <summary>
/// The dashboard's pictures, drawn as SVG on the server: no script, nothing fetched. Each picture carries a title for
/// screen readers and a title on each bar; the numbers behind it are in the page's tables as well.
/// </summary>
internal static class DashboardCharts
{
    /// <summary>
    /// These colours carry different meanings per chart: Right also marks finished labs and first
    /// tries, and After also marks started labs, so changing one recolours several charts.
    /// </summary>
    private const string Right = "#1f8a4c";
    private const string After = "#d9822b";
    private const string None = "#c9ced6";
    private const string Replay = "#7b5cc4";

    /// <summary>One horizontal bar per question: the share of first tries that were right.</summary>
    public static Markup Accuracy(IReadOnlyList<(string Label, double Share, int Reached)> bars, string title)
    {
        const int labelWidth = 300, barWidth = 420, row = 22;
        // The extra 30 units hold the axis labels: 10 bars give a height of 250, with the labels'
        // baseline at 238.
        var height = Math.Max(1, bars.Count) * row + 30;
        var svg = Start(labelWidth + barWidth + 70, height, title);
        for (var i = 0; i < bars.Count; i++)
        {
            var (label, share, reached) = bars[i];
            var y = i * row + 4;
            // Expects a share from 0 to 1; 0.5 fills 210 of the 420 units.
            var width = share * barWidth;
            var percent = Percent(share);
            svg.Add($"""<g><title>{label}: {percent} right at the first try, {reached} reached</title>""");
            svg.Add($"""<text x="{labelWidth - 6}" y="{y + 14}" text-anchor="end" font-size="12" fill="#1b1f24">{Shorten(label, 46)}</text>""");
            // The pale full-width track must come before the coloured bar, which would otherwise
            // be hidden under it.
            svg.Add($"""<rect x="{labelWidth}" y="{y}" width="{barWidth}" height="{row - 6}" fill="#eef1f4"/>""");
            svg.Add($"""<rect x="{labelWidth}" y="{y}" width="{width:0.#}" height="{row - 6}" fill="{Colour(share)}"/>""");
            svg.Add($"""<text x="{labelWidth + barWidth + 6}" y="{y + 14}" font-size="12" fill="#1b1f24">{percent}</text></g>""");
        }

        // Drawn last so that the dashed lines stay visible across the bars.
        Axis(svg, labelWidth, barWidth, bars.Count * row + 4);
        return End(svg);
    }

    /// <summary>One stacked bar per lab: students who finished it, who started it, who have not started.</summary>
    public static Markup Progress(IReadOnlyList<(string Lab, int Finished, int Started, int NotStarted)> labs, string title)
    {
        const int labelWidth = 150, barWidth = 480, row = 26;
        var svg = Start(labelWidth + barWidth + 20, Math.Max(1, labs.Count) * row + 40, title);
        for (var i = 0; i < labs.Count; i++)
        {
            var (lab, finished, started, notStarted) = labs[i];
            // At least 1, so a lab without students gets bars of zero width instead of 0/0, which
            // is NaN.
            var total = Math.Max(1, finished + started + notStarted);
            var y = i * row + 4;
            double x = labelWidth;
            svg.Add($"""<g><title>{lab}: {finished} finished, {started} started, {notStarted} not started</title>""");
            svg.Add($"""<text x="{labelWidth - 6}" y="{y + 15}" text-anchor="end" font-size="13" fill="#1b1f24">{lab}</text>""");
            // Each segment starts where the last ended: counts 5, 3 and 2 give widths 240, 144 and
            // 96, starting at 150, 390 and 534.
            foreach (var (count, colour) in new[] { (finished, Right), (started, After), (notStarted, None) })
            {
                var width = (double)count / total * barWidth;
                svg.Add($"""<rect x="{x:0.#}" y="{y}" width="{width:0.#}" height="{row - 8}" fill="{colour}"/>""");
                x += width;
            }

            svg.Add($"""</g>""");
        }

        Key(svg, labs.Count * row + 22, [("finished", Right), ("started", After), ("not started", None)]);
        return End(svg);
    }

    /// <summary>One column per day: first tries, with replays on top.</summary>
    public static Markup Activity(IReadOnlyList<(DateOnly Day, int FirstTries, int Replays)> days, string title)
    {
        const int left = 40, plot = 160, width = 720;
        var svg = Start(width, plot + 60, title);
        // Max throws on an empty list, hence the count check; the floor of 1 keeps days without
        // answers from dividing by zero.
        var most = Math.Max(1, days.Count == 0 ? 1 : days.Max(d => d.FirstTries + d.Replays));
        // Up to 16 days get the full 40 units each; 30 days share the 670 available, about 22.3
        // each.
        var column = days.Count == 0 ? 0 : Math.Min(40.0, (width - left - 10) / (double)days.Count);
        svg.Add($"""<text x="{left - 6}" y="14" text-anchor="end" font-size="11" fill="#4a5360">{most}</text>""");
        svg.Add($"""<line x1="{left}" y1="{plot + 4}" x2="{width - 10}" y2="{plot + 4}" stroke="#7a828e"/>""");
        for (var i = 0; i < days.Count; i++)
        {
            var (day, first, replays) = days[i];
            var x = left + i * column;
            var firstHeight = (double)first / most * plot;
            var replayHeight = (double)replays / most * plot;
            var date = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            svg.Add($"""<g><title>{date}: {first} first tries, {replays} replays</title>""");
            // Bars hang from their top edge, so the height is subtracted from the baseline at 164.
            // With a maximum of 8, 6 first tries start at 44 and 2 replays on top of them at 4.
            svg.Add($"""<rect x="{x + 1:0.#}" y="{plot + 4 - firstHeight:0.#}" width="{column - 2:0.#}" height="{firstHeight:0.#}" fill="{Right}"/>""");
            svg.Add($"""<rect x="{x + 1:0.#}" y="{plot + 4 - firstHeight - replayHeight:0.#}" width="{column - 2:0.#}" height="{replayHeight:0.#}" fill="{Replay}"/></g>""");
            // Beyond 10 days only the first and last dates are written, as the labels would run
            // into each other.
            if (i == 0 || i == days.Count - 1 || days.Count <= 10)
            {
                svg.Add($"""<text x="{x + column / 2:0.#}" y="{plot + 20}" text-anchor="middle" font-size="10" fill="#4a5360">{day.ToString("MM-dd", CultureInfo.InvariantCulture)}</text>""");
            }
        }

        Key(svg, plot + 42, [("first tries", Right), ("replays", Replay)]);
        return End(svg);
    }

    /// <summary>
    /// Math.Round takes exact halves to the even number, so 0.125 gives 12%.
    /// </summary>
    public static string Percent(double share) => Math.Round(share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Judges the unrounded share: 0.746 is labelled 75% yet still gets the After colour.
    /// </summary>
    private static string Colour(double share) => share >= 0.75 ? Right : share >= 0.5 ? After : "#c0392b";

    /// <summary>
    /// The ellipsis counts towards the limit: at 46, a longer text keeps 45 characters.
    /// </summary>
    private static string Shorten(string text, int length) => text.Length <= length ? text : text[..(length - 1)] + "…";

    private static Html Start(int width, int height, string title)
    {
        // A random id per picture keeps aria-labelledby pointing at its own title when a page
        // holds several charts.
        var id = "chart-" + Guid.NewGuid().ToString("N")[..8];
        return new Html().Add($"""<svg xmlns="http://www.w3.org/2000/svg" role="img" aria-labelledby="{id}" viewBox="0 0 {width} {height}" width="100%" preserveAspectRatio="xMinYMin meet" class="chart"><title id="{id}">{title}</title>""");
    }

    private static Markup End(Html svg) => svg.Add($"</svg>").ToMarkup();

    private static void Axis(Html svg, int left, int width, int y)
    {
        foreach (var tick in new[] { 0, 25, 50, 75, 100 })
        {
            // Dividing by 100.0 avoids integer division, which would put 25, 50 and 75 at the left
            // edge.
            var x = left + tick / 100.0 * width;
            svg.Add($"""<line x1="{x:0.#}" y1="0" x2="{x:0.#}" y2="{y}" stroke="#7a828e" stroke-width="0.5" stroke-dasharray="2 3"/>""");
            svg.Add($"""<text x="{x:0.#}" y="{y + 14}" text-anchor="middle" font-size="11" fill="#4a5360">{tick}%</text>""");
        }
    }

    private static void Key(Html svg, int y, (string Label, string Colour)[] entries)
    {
        var x = 10;
        foreach (var (label, colour) in entries)
        {
            svg.Add($"""<rect x="{x}" y="{y - 10}" width="12" height="12" fill="{colour}"/><text x="{x + 16}" y="{y}" font-size="12" fill="#1b1f24">{label}</text>""");
            // Text cannot be measured here, so 7 units per character are assumed: "finished" moves
            // x from 10 to 96.
            x += 30 + label.Length * 7;
        }
    }
}
