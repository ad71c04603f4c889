using System.Globalization;
using System.Text;

namespace Sortie.Core.Headless;

/// <summary>
/// Texts inside an input script (store keys and values of a recording): one token in double quotes,
/// with backslash escapes for quotes and backslashes and \uXXXX for anything that would end the token
/// or start a comment (white space, '#', control characters).
/// </summary>
public static class ScriptText
{
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            if (c is '"' or '\\')
            {
                sb.Append('\\').Append(c);
            }
            else if (c == '#' || char.IsWhiteSpace(c) || char.IsControl(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>The text of a quoted token; a bare token is taken as it stands.</summary>
    public static string Unquote(string token, string where)
    {
        if (!token.StartsWith('"'))
        {
            return token;
        }
        if (token.Length < 2 || !token.EndsWith('"'))
        {
            throw new FormatException($"{where}: {token} has no closing quote");
        }
        var sb = new StringBuilder(token.Length);
        for (var i = 1; i < token.Length - 1; i++)
        {
            var c = token[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (i + 1 >= token.Length - 1)
            {
                throw new FormatException($"{where}: {token} ends in a lone backslash");
            }
            var next = token[++i];
            if (next == 'u')
            {
                if (i + 4 > token.Length - 2 || !int.TryParse(token.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                {
                    throw new FormatException($"{where}: {token} has a bad \\u escape");
                }
                sb.Append((char)code);
                i += 4;
            }
            else
            {
                sb.Append(next);
            }
        }
        return sb.ToString();
    }
}
