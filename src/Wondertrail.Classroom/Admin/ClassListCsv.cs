/*
 * Splits CSV text into rows in one forward pass over the characters, and quotes single cells for
 * writing. Read yields rows lazily from the caller's reader, which must stay open meanwhile and is
 * not closed here. Rows whose cells are all empty are dropped.
 */
using System.Text;

namespace Wondertrail.Classroom.Admin;

/// <summary>Reads comma-separated rows with optional double-quoted cells (RFC 4180), one record per line.</summary>
internal static class ClassListCsv
{
    public static IEnumerable<IReadOnlyList<string>> Read(TextReader reader)
    {
        var row = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        // True once a character has been read since the last line break, so a last row without a
        // closing break is still yielded.
        var any = false;
        int c;
        while ((c = reader.Read()) != -1)
        {
            var ch = (char)c;
            any = true;
            if (quoted)
            {
                if (ch == '"')
                {
                    // A doubled quote inside quotes stands for one quote: "a""b" reads as a"b. A
                    // single one ends the quoted part.
                    if (reader.Peek() == '"')
                    {
                        cell.Append('"');
                        reader.Read();
                    }
                    else
                    {
                        quoted = false;
                    }
                }
                else
                {
                    // Commas and line breaks between quotes are plain text, so a record may span
                    // lines.
                    cell.Append(ch);
                }
            }
            else if (ch == '"')
            {
                quoted = true;
            }
            else if (ch == ',')
            {
                row.Add(cell.ToString());
                cell.Clear();
            }
            else if (ch is '\n' or '\r')
            {
                if (ch == '\r' && reader.Peek() == '\n')
                {
                    reader.Read();
                }

                row.Add(cell.ToString());
                cell.Clear();
                if (row.Exists(v => v.Length > 0))
                {
                    yield return row;
                }

                // A new list, not Clear, because the caller may still hold the row just yielded.
                row = [];
                any = false;
            }
            else
            {
                cell.Append(ch);
            }
        }

        if (any)
        {
            row.Add(cell.ToString());
            if (row.Exists(v => v.Length > 0))
            {
                yield return row;
            }
        }
    }

    /// <summary>A cell for writing, quoted when it holds a comma, quote or line break.</summary>
    public static string Cell(string value) =>
        value.AsSpan().IndexOfAny(",\"\r\n") >= 0 ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;
}
