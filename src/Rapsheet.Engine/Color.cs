/*
 * Holds an immutable colour value, with blending and scaling that return new values, and converts
 * it to and from HTML text. Parsing tries the names first, then brings short hex forms to two
 * digits per channel so that one reader serves every length. Html wraps TryParseHtml for callers
 * that want an exception instead of a false result.
 */
using System.Globalization;
using System.Numerics;

namespace Rapsheet.Engine;

/// <summary>A linear RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha stays as it is, so scaling changes brightness without changing opacity.
    /// </summary>
    public Color Scale(float k) => new(R * k, G * k, B * k, A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Parses an HTML colour: "#rgb", "#rrggbb", "#rrggbbaa" (the "#" may be left out) or a few names.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        switch (s.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "clear": color = Clear; return true;
        }
        // A lone "#" becomes empty here and fails the length check below.
        if (s[0] == '#') s = s[1..];
        if (s.Length is not (3 or 4 or 6 or 8)) return false;
        // Checked beforehand so that int.Parse below can't throw or accept a space as part of a
        // pair.
        foreach (var ch in s) if (!Uri.IsHexDigit(ch)) return false;
        if (s.Length <= 4)
        {
            var expanded = new char[s.Length * 2];
            // Each digit is doubled: "0f8" becomes "00ff88", and a fourth digit becomes the alpha
            // pair.
            for (var i = 0; i < s.Length; i++) expanded[2 * i] = expanded[2 * i + 1] = s[i];
            s = new string(expanded);
        }
        // The index counts characters, so channels start at 0, 2, 4 and 6; "80" gives 128 / 255,
        // about 0.502.
        float Byte(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        color = new Color(Byte(0), Byte(2), Byte(4), s.Length == 8 ? Byte(6) : 1f);
        return true;
    }

    public static Color Html(string text) =>
        TryParseHtml(text, out var c) ? c : throw new FormatException($"'{text}' is not an HTML colour.");

    /// <summary>
    /// Alpha is written only below 1, since parsing six digits yields 1. Rounding to 8 bits loses
    /// precision: Gray's 0.5 becomes "80".
    /// </summary>
    public string ToHtml() =>
        $"#{(int)MathF.Round(R * 255):x2}{(int)MathF.Round(G * 255):x2}{(int)MathF.Round(B * 255):x2}{(A < 1 ? ((int)MathF.Round(A * 255)).ToString("x2", CultureInfo.InvariantCulture) : "")}";
}
