using System.Text;
using System.Text.Json;

namespace Sortie.Core.Content;

/// <summary>
/// How the loader touches the content folder's files, so no file can hang, exhaust or escape it: only regular files
/// are opened, each within a size limit, and every path is followed through its symlinks to where it really is.
/// The limits are the ones content/README.md gives designers.
/// </summary>
internal static class ContentFiles
{
    /// <summary>A scene, prefab, style or clip file.</summary>
    public const int MaxJsonBytes = 4 * 1024 * 1024;

    /// <summary>A picture, sound or font.</summary>
    public const long MaxAssetBytes = 64L * 1024 * 1024;

    /// <summary>A text field: more than a screen holds many times over, and laid out every frame.</summary>
    public const int MaxTextLength = 10_000;

    private const int MaxLinks = 40;

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Why <paramref name="fullPath"/> may not be read, or null. A FIFO, a device or an empty file all have no length:
    /// they are refused without being opened, since opening a FIFO waits for a writer that never comes.
    /// </summary>
    public static string? Unreadable(string fullPath, long limit)
    {
        var info = new FileInfo(fullPath);
        if (!info.Exists)
        {
            return Directory.Exists(fullPath) ? "is a folder, not a file" : "is missing";
        }
        if (info.Length == 0)
        {
            return "is empty (or not a regular file)";
        }
        if (info.Length > limit)
        {
            return $"is {info.Length} bytes; the limit is {limit}";
        }
        return null;
    }

    /// <summary>The whole text of a content file, or null with the reason.</summary>
    public static string? ReadText(string fullPath, out string? error)
    {
        error = Unreadable(fullPath, MaxJsonBytes);
        if (error is not null)
        {
            return null;
        }
        try
        {
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // The length was checked, but a file can grow while it is read.
            var buffer = new byte[MaxJsonBytes + 1];
            var read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read > MaxJsonBytes)
            {
                error = $"is larger than the limit of {MaxJsonBytes} bytes";
                return null;
            }
            var start = read >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            try
            {
                return _strictUtf8.GetString(buffer, start, read - start);
            }
            catch (DecoderFallbackException bad)
            {
                // Decoded leniently, a broken byte becomes a silent U+FFFD in some text the player reads.
                var at = start + System.Math.Max(0, bad.Index);
                var line = 1 + buffer.AsSpan(0, System.Math.Min(at, read)).Count((byte)'\n');
                var shown = bad.BytesUnknown is { Length: > 0 } unknown ? $" (byte 0x{unknown[0]:x2})" : "";
                error = $"line {line}: not valid UTF-8 text{shown}; save the file as UTF-8";
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Where <paramref name="path"/> really is, every symlink along it followed (a path that does not exist yet keeps
    /// its missing part as written). Throws <see cref="IOException"/> for a symlink loop.
    /// </summary>
    public static string RealPath(string path) => RealPath(Path.GetFullPath(path), 0);

    private static string RealPath(string full, int links)
    {
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            var info = new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (++links > MaxLinks)
                {
                    throw new IOException($"'{full}' goes through more than {MaxLinks} symlinks (a loop?)");
                }
                var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                next = RealPath(Path.GetFullPath(resolved), links);
            }
            else if (!info.Exists && !Directory.Exists(next))
            {
                return Path.Combine([next, .. parts[(i + 1)..]]);
            }
            current = next;
        }
        return current;
    }

    /// <summary>True when <paramref name="realPath"/> lies inside <paramref name="realRoot"/>.</summary>
    public static bool Inside(string realPath, string realRoot) =>
        realPath.StartsWith(realRoot.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>
    /// "line L: the key 'K' is given twice in one object", or null. The reader takes the last of two equal keys without
    /// a word (or fails later, far from the file), so this looks first.
    /// </summary>
    public static string? DuplicateKey(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var open = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        open.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.StartArray:
                        open.Push(null);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        var key = reader.GetString()!;
                        if (open.Peek() is { } keys && !keys.Add(key))
                        {
                            var line = 1 + bytes.AsSpan(0, (int)reader.TokenStartIndex).Count((byte)'\n');
                            return $"line {line}: the key '{Shorten(key)}' is given twice in one object";
                        }
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Not valid JSON: the parser says where.
        }
        return null;
    }

    /// <summary>A designer's text as a message quotes it: on one line, and not all of it when it is long.</summary>
    public static string Shorten(string text) => OneLine(text, 60);

    /// <summary>The text on one line (line breaks and control characters written as escapes), cut after <paramref name="keep"/> characters.</summary>
    public static string OneLine(string text, int keep)
    {
        var builder = new StringBuilder(System.Math.Min(text.Length, keep) + 8);
        foreach (var c in text)
        {
            if (builder.Length >= keep)
            {
                builder.Append("...");
                break;
            }
            builder.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                < ' ' or '\u007f' => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        }
        return builder.ToString();
    }
}
