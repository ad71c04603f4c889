/*
 * Carries a state digest through a recording and back, so a replay can be checked against the run
 * that was recorded. InputRecorder.EndFrame takes a digest and hands it to Write; TryParse turns
 * the line back into a record, and Differences compares that with a StateDigest taken later. Write
 * and TryParse must agree on the prefix, the labels and the order of the parts, so a change to one
 * needs the same change in the other. Record equality compares the arrays by reference, so equal
 * contents alone do not make two records equal.
 */
using System.Globalization;
using System.Text;
using Sortie.Core.Scene;

namespace Sortie.Core.Replay;

/// <summary>
/// A state digest as a recording carries it, one comment line after the frame it was taken at:
/// <c># digest FRAME TOTAL time=H scene=H store=H seq=H process=H focus=H objects=N ID:H ID:H ...</c>
/// (hashes in hexadecimal; one per live object, by object id, in creation order). Being a comment, it is
/// invisible to anything that only plays the input.
/// </summary>
public sealed record RecordedDigest(int Frame, ulong Total, uint Time, uint Scene, uint Store, uint Sequences, uint ProcessWide, uint Focus, int[] Ids, uint[] Objects)
{
    /// <summary>
    /// Includes the comment sign, so TryParse expects the line with its leading # still on it.
    /// </summary>
    private const string Prefix = "# digest ";

    /// <summary>Writes the digest line without building a string (the recorder calls it every 60 frames).</summary>
    public static void Write(TextWriter output, int frame, StateDigest d, char[] scratch)
    {
        // The part before the object list is written without a check for room and can reach 146
        // characters, so scratch must hold at least that many.
        var s = scratch.AsSpan();
        var n = 0;
        Put(s, ref n, Prefix);
        frame.TryFormat(s[n..], out var w, default, CultureInfo.InvariantCulture);
        n += w;
        Put(s, ref n, " ");
        d.Total.TryFormat(s[n..], out w, "x16", CultureInfo.InvariantCulture);
        n += w;
        Field(s, ref n, " time=", d.Time);
        Field(s, ref n, " scene=", d.Scene);
        Field(s, ref n, " store=", d.Store);
        Field(s, ref n, " seq=", d.Sequences);
        Field(s, ref n, " process=", d.ProcessWide);
        Field(s, ref n, " focus=", d.Focus);
        Put(s, ref n, " objects=");
        d.ObjectCount.TryFormat(s[n..], out w, default, CultureInfo.InvariantCulture);
        n += w;
        for (var i = 0; i < d.ObjectCount; i++)
        {
            // 21 is the longest entry: a space, up to 11 characters of id, a colon and 8 hex
            // digits. When that might not fit, the buffer is written out and reused from the
            // start; no line break is added, so the digest stays on one line.
            if (n + 21 > s.Length)
            {
                output.Write(s[..n]);
                n = 0;
            }
            s[n++] = ' ';
            d.ObjectId(i).TryFormat(s[n..], out w, default, CultureInfo.InvariantCulture);
            n += w;
            s[n++] = ':';
            d.ObjectHash(i).TryFormat(s[n..], out w, "x8", CultureInfo.InvariantCulture);
            n += w;
        }
        output.Write(s[..n]);
        output.WriteLine();
    }

    private static void Field(Span<char> s, ref int n, string name, uint value)
    {
        Put(s, ref n, name);
        value.TryFormat(s[n..], out var w, "x8", CultureInfo.InvariantCulture);
        n += w;
    }

    private static void Put(Span<char> s, ref int n, string text)
    {
        text.AsSpan().CopyTo(s[n..]);
        n += text.Length;
    }

    /// <summary>Reads a digest comment; null for any other comment. A damaged digest line throws.</summary>
    public static RecordedDigest? TryParse(ReadOnlySpan<char> comment, string where)
    {
        if (!comment.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return null;
        }
        var parts = comment[Prefix.Length..].ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        try
        {
            // Eight parts come first: frame, total and six labelled hashes. Part 8 holds the
            // object count, so objects=2 calls for exactly 11 parts.
            if (parts.Length < 9 || !parts[8].StartsWith("objects=", StringComparison.Ordinal))
            {
                throw new FormatException();
            }
            var count = int.Parse(parts[8]["objects=".Length..], NumberStyles.None, CultureInfo.InvariantCulture);
            // Checked before the arrays are made, so a damaged count cannot cause a huge
            // allocation.
            if (parts.Length != 9 + count)
            {
                throw new FormatException();
            }
            var ids = new int[count];
            var objects = new uint[count];
            for (var i = 0; i < count; i++)
            {
                var pair = parts[9 + i];
                var colon = pair.IndexOf(':', StringComparison.Ordinal);
                // Rejects both a missing colon (-1) and an empty id (0).
                if (colon <= 0)
                {
                    throw new FormatException();
                }
                ids[i] = int.Parse(pair.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture);
                objects[i] = Hex(pair[(colon + 1)..]);
            }
            return new RecordedDigest(
                int.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture),
                ulong.Parse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
                Named(parts[2], "time="), Named(parts[3], "scene="), Named(parts[4], "store="), Named(parts[5], "seq="),
                Named(parts[6], "process="), Named(parts[7], "focus="), ids, objects);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            // The inner exceptions carry no useful text; this one adds the caller's position.
            // Overflow is caught as well, since a number with too many digits is also damage.
            throw new FormatException($"{where}: a damaged digest line (# digest FRAME TOTAL time= scene= store= seq= process= focus= objects=N ID:H ...)");
        }
    }

    /// <summary>
    /// Keeps a message short when much has changed: seven names become the first five "and 2 more".
    /// </summary>
    private static string Few(List<string> names) =>
        names.Count <= 5 ? string.Join(", ", names) : $"{string.Join(", ", names.Take(5))} and {names.Count - 5} more";

    /// <summary>
    /// The label must match as well as the position, so swapped parts are reported as damage
    /// instead of being compared with the wrong hash.
    /// </summary>
    private static uint Named(string part, string name) =>
        part.StartsWith(name, StringComparison.Ordinal) ? Hex(part[name.Length..]) : throw new FormatException();

    /// <summary>
    /// Takes bare digits only: a 0x prefix, a sign or an empty text throws FormatException.
    /// </summary>
    private static uint Hex(string s) => uint.Parse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>
    /// What differs between this recorded digest and the state just taken, in words for a developer
    /// ("objects Guard 1 (#7), Door (#12); store"); null when they agree.
    /// </summary>
    public string? Differences(StateDigest now, IReadOnlyList<GameObject> objects)
    {
        // The total decides alone; the parts only serve to explain a mismatch. Frame is not
        // compared, so the caller must bring a digest of the same frame.
        if (now.Total == Total)
        {
            return null;
        }
        var parts = new List<string>();
        if (now.Time != Time) parts.Add("clock, time scale or volume");
        if (now.Scene != Scene) parts.Add("scene, its pending load or trigger contacts");
        if (now.Store != Store) parts.Add("store");
        if (now.Sequences != Sequences) parts.Add("timed sequences");
        if (now.ProcessWide != ProcessWide) parts.Add("game counters");
        if (now.Focus != Focus) parts.Add("menu focus");
        // Both lists rise by object id: walk them side by side.
        var changed = new List<string>();
        var gone = new List<string>();
        var extra = new List<string>();
        int r = 0, n = 0;
        // Recorded ids 3, 5, 8 against present 3, 8, 9: 3 and 8 have their hashes compared, 5 is
        // gone and 9 is extra. The objects list must follow the same order as the digest, because
        // objects[n] supplies the name for its entry n.
        while (r < Ids.Length || n < now.ObjectCount)
        {
            // A list that has run out counts as int.MaxValue, so the other side's remaining ids
            // are smaller and drain into gone or extra.
            var recordedId = r < Ids.Length ? Ids[r] : int.MaxValue;
            var nowId = n < now.ObjectCount ? now.ObjectId(n) : int.MaxValue;
            if (recordedId == nowId)
            {
                if (Objects[r] != now.ObjectHash(n))
                {
                    changed.Add($"{objects[n].Transform.Path} (#{nowId})");
                }
                r++;
                n++;
            }
            else if (recordedId < nowId)
            {
                // Only the id is known here, as the recording holds no names.
                gone.Add($"#{recordedId}");
                r++;
            }
            else
            {
                extra.Add($"{objects[n].Transform.Path} (#{nowId})");
                n++;
            }
        }
        if (changed.Count > 0)
        {
            parts.Add((changed.Count == 1 ? "object " : "objects ") + Few(changed));
        }
        if (gone.Count > 0)
        {
            parts.Add("only in the recording " + Few(gone));
        }
        if (extra.Count > 0)
        {
            parts.Add("only in the replay " + Few(extra));
        }
        // A differing total with no differing part still gives a text, because null would tell the
        // caller that the states agree.
        return parts.Count == 0 ? "the total only" : string.Join("; ", parts);
    }
}
