using System.Numerics;
using Raylib_cs;
using Sortie.Core.Assets;
using GameColor = Sortie.Core.Primitives.Color;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Texts that stay the same from one frame to the next, drawn once into a texture of their own and then put on
/// screen as one picture: an outlined HUD label is six runs of glyphs, one quad per glyph each, and most of them
/// read the same for seconds. A text is kept from its second frame in a row on (so a number that changes every
/// frame is never baked), and let go as soon as a frame passes without it; a changed text is a new one.
/// Each picture is drawn at whole pixels with its text where the glyphs would have been, so it shows exactly what
/// drawing the glyphs would have shown; it is baked at full strength and faded as a whole, so a fading label
/// stays one picture.
/// </summary>
internal sealed class TextCache : IDisposable
{
    /// <summary>SORTIE_TEXT_CACHE=0 draws every text's glyphs every frame, to measure what the pictures save.</summary>
    public const string EnvironmentVariable = "SORTIE_TEXT_CACHE";

    private readonly bool _off = Environment.GetEnvironmentVariable(EnvironmentVariable) == "0";

    /// <summary>At most this many pictures at once (a screen of text needs a few dozen).</summary>
    public const int MaxEntries = 128;

    private const int Margin = 2;
    private const int MaxSide = 4096;
    private readonly Dictionary<Key, Entry> _entries = [];
    private readonly Dictionary<Key, int> _seenLastFrame = [];
    private readonly Dictionary<Key, int> _seenThisFrame = [];
    private readonly List<Key> _stale = [];
    private int _frame;

    /// <summary>Everything that decides the picture: the text, the rectangle's size and where it falls inside a
    /// pixel, the style's type settings, the colour at full strength and the outline.</summary>
    internal readonly record struct Key(string Text, float Width, float Height, float FracX, float FracY, int Size, TextAnchor Alignment,
        bool Wrap, int Padding, bool Bold, bool Italic, string? Font, float R, float G, float B, bool Outline);

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public Vector2 Offset;
        public int LastFrame;
    }

    public int Count => _entries.Count;

    public static Key KeyOf(string text, Sortie.Core.Primitives.Rect rect, GuiStyle style, int size, GameColor color, bool outline) =>
        new(text, rect.Width, rect.Height, rect.X - MathF.Floor(rect.X), rect.Y - MathF.Floor(rect.Y), size, style.Alignment, style.WordWrap,
            style.Padding, style.Bold, style.Italic, style.Font?.FullPath, color.R, color.G, color.B, outline);

    /// <summary>Draws the text's picture if there is one; false when the caller draws the glyphs.</summary>
    public bool TryDraw(in Key key, Sortie.Core.Primitives.Rect rect, float alpha)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            return false;
        }
        entry.LastFrame = _frame;
        Put(entry, rect, alpha);
        return true;
    }

    /// <summary>True when the text was drawn in the last frame too, so it is worth a picture.</summary>
    public bool Steady(in Key key)
    {
        if (_off)
        {
            return false;
        }
        _seenThisFrame[key] = _frame;
        return _seenLastFrame.ContainsKey(key) && _entries.Count < MaxEntries;
    }

    /// <summary>
    /// Starts the text's picture: the caller draws the glyphs moved by <paramref name="shift"/> (the picture's
    /// origin standing for the screen's), then calls <see cref="EndBake"/>. False (nothing started) when the text is
    /// too large for one picture. <paramref name="bounds"/> is where the glyphs reach on screen.
    /// </summary>
    public bool BeginBake(Sortie.Core.Primitives.Rect bounds, out Vector2 shift)
    {
        shift = default;
        var left = MathF.Floor(bounds.X) - Margin;
        var top = MathF.Floor(bounds.Y) - Margin;
        var width = (int)MathF.Ceiling(bounds.X + bounds.Width - left) + Margin;
        var height = (int)MathF.Ceiling(bounds.Y + bounds.Height - top) + Margin;
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            return false;
        }
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0)
        {
            return false;
        }
        _baking = target;
        _bakingAt = new Vector2(left, top);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as on screen; coverage adds up as it would over an opaque background, so the picture
        // holds colour times coverage and is put on screen premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        shift = -_bakingAt;
        return true;
    }

    /// <summary>Ends the picture <see cref="BeginBake"/> started, keeps it for the text and puts it on screen.</summary>
    public void EndBake(in Key key, Sortie.Core.Primitives.Rect rect, float alpha)
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var entry = new Entry
        {
            Target = _baking,
            Offset = new Vector2(_bakingAt.X - MathF.Floor(rect.X), _bakingAt.Y - MathF.Floor(rect.Y)),
            LastFrame = _frame,
        };
        _entries[key] = entry;
        Put(entry, rect, alpha);
    }

    private RenderTexture2D _baking;
    private Vector2 _bakingAt;

    private static void Put(Entry entry, Sortie.Core.Primitives.Rect rect, float alpha)
    {
        var texture = entry.Target.Texture;
        var at = new Vector2(MathF.Floor(rect.X), MathF.Floor(rect.Y)) + entry.Offset;
        var a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A render texture is stored bottom up.
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), at, new Color(a, a, a, a));
        Raylib.EndBlendMode();
    }

    /// <summary>After the frame's drawing: pictures not drawn in this frame go.</summary>
    public void EndFrame()
    {
        _stale.Clear();
        foreach (var (key, entry) in _entries)
        {
            if (entry.LastFrame != _frame)
            {
                _stale.Add(key);
            }
        }
        foreach (var key in _stale)
        {
            Raylib.UnloadRenderTexture(_entries[key].Target);
            _entries.Remove(key);
        }
        _seenLastFrame.Clear();
        foreach (var (key, frame) in _seenThisFrame)
        {
            _seenLastFrame[key] = frame;
        }
        _seenThisFrame.Clear();
        _frame++;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }
        _entries.Clear();
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
}
