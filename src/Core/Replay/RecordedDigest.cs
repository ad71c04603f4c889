using System.Globalization;
using System.Text;
using Sortie.Core.Scene;

namespace Sortie.Core.Replay;

/// <summary>
/// A state digest as a recording carries it, one comment line after the frame it was taken at:
/// <c># digest FRAME TOTAL time=H scene=H store=H seq=H process=H focus=H objects=N H H ...</c>
/// (hexadecimal; one hash per live object, in creation order). Being a comment, it is invisible to
/// anything that only plays the input.
/// </summary>
public sealed record RecordedDigest(int Frame, ulong Total, uint Time, uint Scene, uint Store, uint Sequences, uint ProcessWide, uint Focus, uint[] Objects)
{
    private const string Prefix = "# digest ";

    /// <summary>Writes the digest line without building a string (the recorder calls it every 60 frames).</summary>
    public static void Write(TextWriter output, int frame, StateDigest d, char[] scratch)
    {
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
            if (n + 9 > s.Length)
            {
                output.Write(s[..n]);
                n = 0;
            }
            s[n++] = ' ';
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
            if (parts.Length < 9 || !parts[8].StartsWith("objects=", StringComparison.Ordinal))
            {
                throw new FormatException();
            }
            var count = int.Parse(parts[8]["objects=".Length..], NumberStyles.None, CultureInfo.InvariantCulture);
            if (parts.Length != 9 + count)
            {
                throw new FormatException();
            }
            var objects = new uint[count];
            for (var i = 0; i < count; i++)
            {
                objects[i] = Hex(parts[9 + i]);
            }
            return new RecordedDigest(
                int.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture),
                ulong.Parse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
                Named(parts[2], "time="), Named(parts[3], "scene="), Named(parts[4], "store="), Named(parts[5], "seq="),
                Named(parts[6], "process="), Named(parts[7], "focus="), objects);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw new FormatException($"{where}: a damaged digest line (# digest FRAME TOTAL time= scene= store= seq= process= focus= objects=N ...)");
        }
    }

    private static uint Named(string part, string name) =>
        part.StartsWith(name, StringComparison.Ordinal) ? Hex(part[name.Length..]) : throw new FormatException();

    private static uint Hex(string s) => uint.Parse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    /// <summary>
    /// What differs between this recorded digest and the state just taken, in words for a developer
    /// ("objects Guard 1 (#7), Door (#12); store"); null when they agree.
    /// </summary>
    public string? Differences(StateDigest now, IReadOnlyList<GameObject> objects)
    {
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
        if (now.ObjectCount != Objects.Length)
        {
            parts.Add($"object count (recorded {Objects.Length}, now {now.ObjectCount})");
        }
        var named = new StringBuilder();
        var differing = 0;
        var shared = System.Math.Min(now.ObjectCount, Objects.Length);
        for (var i = 0; i < shared; i++)
        {
            if (now.ObjectHash(i) == Objects[i])
            {
                continue;
            }
            if (++differing <= 5)
            {
                named.Append(named.Length == 0 ? "" : ", ").Append(objects[i].Transform.Path).Append(" (#").Append(i).Append(')');
            }
        }
        if (differing > 0)
        {
            parts.Add($"object{(differing == 1 ? "" : "s")} {named}{(differing > 5 ? $" and {differing - 5} more" : "")}");
        }
        return parts.Count == 0 ? "the total only" : string.Join("; ", parts);
    }
}
