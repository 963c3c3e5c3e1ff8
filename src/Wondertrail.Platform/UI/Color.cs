using System.Globalization;

namespace Wondertrail.Platform.UI;

/// <summary>
/// A colour with red, green, blue and alpha in 0..1. Scene data writes it as "#RRGGBB", "#RRGGBBAA" or
/// "r, g, b[, a]" with each part in 0..1 (<see cref="Parse"/>).
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white, the neutral tint.</summary>
    public static Color White => new(1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static Color Black => new(0f, 0f, 0f);

    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 0..255 channel values, such as (32, 133, 204).</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Multiplies channel by channel (a tint applied to a colour).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA" or "r, g, b[, a]" (parts in 0..1).</summary>
    /// <exception cref="FormatException">The text is none of those.</exception>
    public static Color Parse(string text)
    {
        var t = text.Trim();
        if (t.StartsWith('#') && (t.Length == 7 || t.Length == 9))
        {
            var v = uint.Parse(t.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (t.Length == 7)
            {
                v = (v << 8) | 0xFF;
            }

            return FromBytes((int)(v >> 24), (int)((v >> 16) & 0xFF), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
        }

        var parts = t.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length is 3 or 4)
        {
            var f = parts.Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }

        throw new FormatException($"'{text}' is not a colour (expected #RRGGBB, #RRGGBBAA or r, g, b[, a])");
    }

    /// <summary>The colour as "#RRGGBBAA".</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}");

    private static int Byte(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
