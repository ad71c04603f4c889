using System.Globalization;
using System.Text;

namespace Sortie.Core.Platform;

/// <summary>
/// Host names the game may open pages on. A name is compared in its ASCII (punycode) form, so "Bücher.example" and
/// "xn--bcher-kva.example" are one host. Refused outright: names without a dot (localhost, a machine on the local
/// network), *.localhost, and labels that mix scripts (a Cyrillic "а" in an otherwise Latin name), the look-alikes
/// a player cannot tell from the real page.
/// </summary>
public static class LinkHosts
{
    private static readonly IdnMapping _idn = new() { UseStd3AsciiRules = true };

    /// <summary>The host in ASCII form, lower case, or null with the reason it may not be opened.</summary>
    public static string? Normalize(string host, out string? reason)
    {
        reason = null;
        string ascii;
        string unicode;
        try
        {
            ascii = _idn.GetAscii(host.TrimEnd('.')).ToLowerInvariant();
            unicode = _idn.GetUnicode(ascii);
        }
        catch (ArgumentException)
        {
            reason = "is not a host name";
            return null;
        }
        if (Uri.CheckHostName(ascii) != UriHostNameType.Dns)
        {
            reason = "is not a host name";
            return null;
        }
        if (!ascii.Contains('.', StringComparison.Ordinal) || ascii.EndsWith(".localhost", StringComparison.Ordinal))
        {
            reason = "is not a public host (a name without a dot or under localhost)";
            return null;
        }
        if (ascii.Split('.')[^1].All(char.IsAsciiDigit))
        {
            reason = "is not a host name";
            return null;
        }
        foreach (var label in unicode.Split('.'))
        {
            if (MixesScripts(label))
            {
                reason = $"mixes the letters of different scripts in '{label}' (a look-alike of another name)";
                return null;
            }
        }
        return ascii;
    }

    /// <summary>
    /// Whether one label mixes scripts the way look-alike names do. Japanese (Han with kana), Chinese (Han with
    /// Bopomofo) and Korean (Han with Hangul) names mix by nature, and each may carry Latin letters too.
    /// </summary>
    internal static bool MixesScripts(string label)
    {
        var scripts = new HashSet<string>(StringComparer.Ordinal);
        foreach (var rune in label.EnumerateRunes())
        {
            if (ScriptOf(rune) is { } script)
            {
                scripts.Add(script);
            }
        }
        if (scripts.Count <= 1)
        {
            return false;
        }
        string[][] allowed = [["Latin", "Han", "Hiragana", "Katakana"], ["Latin", "Han", "Bopomofo"], ["Latin", "Han", "Hangul"]];
        return !allowed.Any(set => scripts.IsSubsetOf(set));
    }

    /// <summary>The script of a letter; null for what every script shares (digits, the hyphen, combining marks).</summary>
    private static string? ScriptOf(Rune rune)
    {
        var c = rune.Value;
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.DecimalDigitNumber or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.DashPunctuation || c < 0x80 && !char.IsAsciiLetter((char)c))
        {
            return null;
        }
        return c switch
        {
            < 0x80 or (>= 0xC0 and <= 0x24F) or (>= 0x1E00 and <= 0x1EFF) or (>= 0x2C60 and <= 0x2C7F) or (>= 0xA720 and <= 0xA7FF) => "Latin",
            (>= 0x370 and <= 0x3FF) or (>= 0x1F00 and <= 0x1FFF) => "Greek",
            (>= 0x400 and <= 0x52F) or (>= 0x1C80 and <= 0x1C8F) or (>= 0x2DE0 and <= 0x2DFF) or (>= 0xA640 and <= 0xA69F) => "Cyrillic",
            >= 0x530 and <= 0x58F => "Armenian",
            >= 0x590 and <= 0x5FF => "Hebrew",
            (>= 0x600 and <= 0x6FF) or (>= 0x750 and <= 0x77F) => "Arabic",
            (>= 0x1100 and <= 0x11FF) or (>= 0x3130 and <= 0x318F) or (>= 0xAC00 and <= 0xD7AF) => "Hangul",
            >= 0x3040 and <= 0x309F => "Hiragana",
            (>= 0x30A0 and <= 0x30FF) or (>= 0x31F0 and <= 0x31FF) => "Katakana",
            >= 0x3100 and <= 0x312F => "Bopomofo",
            (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0x20000 and <= 0x2FFFF) => "Han",
            // Any other block counts as a script of its own: mixing it with anything is refused.
            _ => "block " + (c >> 7).ToString("x", CultureInfo.InvariantCulture),
        };
    }
}
