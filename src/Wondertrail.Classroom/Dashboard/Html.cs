using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using System.Text;

namespace Wondertrail.Classroom.Dashboard;

/// <summary>Markup written by the dashboard's own code; the only text that reaches a page unencoded.</summary>
internal readonly record struct Markup(string Value)
{
    public static Markup Empty { get; } = new(string.Empty);
}

/// <summary>
/// A page under construction. Every value placed in an interpolation hole is HTML-encoded, so a name, a question or an
/// answer is always shown as text; only <see cref="Markup"/> goes in as it is.
/// </summary>
internal sealed class Html
{
    internal StringBuilder Builder { get; } = new(16 * 1024);

    public Html Add([InterpolatedStringHandlerArgument("")] ref HtmlHandler handler) => this;

    public Markup ToMarkup() => new(Builder.ToString());

    public override string ToString() => Builder.ToString();

    /// <summary>The value encoded as text or attribute value.</summary>
    public static string Encode(string? value) => WebUtility.HtmlEncode(value ?? string.Empty);
}

/// <summary>Appends literals as they are and holes encoded.</summary>
[InterpolatedStringHandler]
internal readonly ref struct HtmlHandler
{
    private readonly StringBuilder builder;

    public HtmlHandler(int literalLength, int formattedCount, Html html)
    {
        _ = literalLength + formattedCount;
        builder = html.Builder;
    }

    public void AppendLiteral(string literal) => builder.Append(literal);

    public void AppendFormatted(Markup markup) => builder.Append(markup.Value);

    public void AppendFormatted(string? value) => builder.Append(Html.Encode(value));

    public void AppendFormatted(int value) => builder.Append(value.ToString(CultureInfo.InvariantCulture));

    public void AppendFormatted(long value) => builder.Append(value.ToString(CultureInfo.InvariantCulture));

    public void AppendFormatted(double value, string format) => builder.Append(value.ToString(format, CultureInfo.InvariantCulture));
}
