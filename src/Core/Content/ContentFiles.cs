using System.Buffers;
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
    public static string? ReadText(string fullPath, out string? error) =>
        ReadUtf8(fullPath, out error) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    /// <summary>
    /// The UTF-8 bytes of a content file without its byte-order mark, or null with the reason (bytes that are not
    /// UTF-8 are one).
    /// </summary>
    /// <param name="pool">Where the buffer comes from, when the caller hands it back there once it is done with the
    /// bytes (a scene's files are read by the megabyte at every load); without one it is the collector's.</param>
    public static ArraySegment<byte>? ReadUtf8(string fullPath, out string? error, ArrayPool<byte>? pool = null)
    {
        error = Unreadable(fullPath, MaxJsonBytes);
        if (error is not null)
        {
            return null;
        }
        byte[]? buffer = null;
        try
        {
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            // The length was checked, but a file can grow while it is read: one byte more than it had shows that.
            var size = (int)Math.Min(stream.Length, MaxJsonBytes) + 1;
            buffer = pool?.Rent(size) ?? new byte[size];
            var read = stream.ReadAtLeast(buffer.AsSpan(0, size), size, throwOnEndOfStream: false);
            while (read == size && size <= MaxJsonBytes)
            {
                size = (int)Math.Min(size * 2L, MaxJsonBytes + 1L);
                var larger = pool?.Rent(size) ?? new byte[size];
                buffer.AsSpan(0, read).CopyTo(larger);
                pool?.Return(buffer);
                buffer = larger;
                read += stream.ReadAtLeast(buffer.AsSpan(read, size - read), size - read, throwOnEndOfStream: false);
            }
            if (read > MaxJsonBytes)
            {
                error = $"is larger than the limit of {MaxJsonBytes} bytes";
            }
            else
            {
                var start = read >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
                var bytes = new ArraySegment<byte>(buffer, start, read - start);
                if (System.Text.Unicode.Utf8.IsValid(bytes))
                {
                    return bytes;
                }
                // Decoded leniently, a broken byte becomes a silent U+FFFD in some text the player reads.
                error = NotUtf8(buffer, start, read);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot be read: {e.Message}";
        }
        if (buffer is not null)
        {
            pool?.Return(buffer);
        }
        return null;
    }

    /// <summary>"line L: not valid UTF-8 text (byte 0xNN)", for bytes the strict decoder refuses.</summary>
    private static string NotUtf8(byte[] buffer, int start, int read)
    {
        var at = start;
        var shown = "";
        try
        {
            _strictUtf8.GetCharCount(buffer, start, read - start);
        }
        catch (DecoderFallbackException bad)
        {
            at = start + Math.Max(0, bad.Index);
            shown = bad.BytesUnknown is { Length: > 0 } unknown ? $" (byte 0x{unknown[0]:x2})" : "";
        }
        var line = 1 + buffer.AsSpan(0, Math.Min(at, read)).Count((byte)'\n');
        return $"line {line}: not valid UTF-8 text{shown}; save the file as UTF-8";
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
    public static string? DuplicateKey(string text) => DuplicateKey(Encoding.UTF8.GetBytes(text));

    /// <inheritdoc cref="DuplicateKey(string)"/>
    public static string? DuplicateKey(ReadOnlySpan<byte> utf8)
    {
        try
        {
            return Scan(utf8, null, out _, out _);
        }
        catch (JsonException)
        {
            // Not valid JSON: the parser says where.
            return null;
        }
    }

    /// <summary>
    /// One pass of the reader over a whole file: a key given twice in one object (the message, as
    /// <see cref="DuplicateKey(string)"/> words it), and the text of <paramref name="topKey"/> when the file is an object
    /// that gives it as a text. <paramref name="first"/> is the kind of the file's value. Throws
    /// <see cref="JsonException"/> where the file is not valid JSON, as the parser would.
    /// </summary>
    public static string? Scan(ReadOnlySpan<byte> utf8, string? topKey, out string? topText, out JsonTokenType first)
    {
        topText = null;
        first = JsonTokenType.None;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One set of keys per open object, kept for the next object at the same depth: a scene has thousands.
        var sets = new List<KeySet>();
        var open = new Stack<KeySet?>();
        var depth = 0;
        var takeText = false;
        while (reader.Read())
        {
            if (first == JsonTokenType.None)
            {
                first = reader.TokenType;
            }
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    while (sets.Count <= depth)
                    {
                        sets.Add(new KeySet());
                    }
                    var keys = sets[depth];
                    keys.Clear();
                    open.Push(keys);
                    depth++;
                    break;
                case JsonTokenType.StartArray:
                    open.Push(null);
                    depth++;
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    open.Pop();
                    depth--;
                    break;
                case JsonTokenType.PropertyName:
                    if (open.Peek() is { } seen && !seen.Add(ref reader, utf8))
                    {
                        var line = 1 + utf8[..(int)reader.TokenStartIndex].Count((byte)'\n');
                        return $"line {line}: the key '{Shorten(reader.GetString()!)}' is given twice in one object";
                    }
                    takeText = depth == 1 && topKey is not null && reader.ValueTextEquals(topKey);
                    continue;
                case JsonTokenType.String when takeText:
                    topText = reader.GetString();
                    break;
            }
            takeText = false;
        }
        return null;
    }

    /// <summary>
    /// The keys of one open object. A few plain keys are compared where they stand in the file, so a scene of
    /// thousands of small objects makes no text per key; a long object, or one with an escaped key, falls back
    /// to a set of texts.
    /// </summary>
    private sealed class KeySet
    {
        private const int MaxSpans = 16;
        private readonly List<(int Start, int Length)> _spans = [];
        private HashSet<string>? _texts;

        public void Clear()
        {
            _spans.Clear();
            _texts?.Clear();
        }

        /// <summary>False when the reader's property name is already among the keys.</summary>
        public bool Add(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8)
        {
            if (_texts is null || _texts.Count == 0)
            {
                if (!reader.ValueIsEscaped && !reader.HasValueSequence && _spans.Count < MaxSpans && utf8.Overlaps(reader.ValueSpan, out var start))
                {
                    var key = reader.ValueSpan;
                    foreach (var (s, l) in _spans)
                    {
                        if (utf8.Slice(s, l).SequenceEqual(key))
                        {
                            return false;
                        }
                    }
                    _spans.Add((start, key.Length));
                    return true;
                }
                _texts ??= new HashSet<string>(StringComparer.Ordinal);
                foreach (var (s, l) in _spans)
                {
                    _texts.Add(Encoding.UTF8.GetString(utf8.Slice(s, l)));
                }
                _spans.Clear();
            }
            return _texts.Add(reader.GetString()!);
        }
    }

    /// <summary>A designer's text as a message quotes it: on one line, and not all of it when it is long.</summary>
    public static string Shorten(string text) => OneLine(text, 60);

    /// <summary>The text on one line (line breaks and control characters written as escapes), cut after <paramref name="keep"/> characters.</summary>
    public static string OneLine(string text, int keep)
    {
        var builder = new StringBuilder(Math.Min(text.Length, keep) + 8);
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
