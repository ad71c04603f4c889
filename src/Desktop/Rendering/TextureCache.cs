using Raylib_cs;
using Sortie.Core.Logging;

namespace Sortie.Desktop.Rendering;

/// <summary>Textures of the content folder on the GPU, loaded the first time something draws them.
/// A file that is missing or does not load is logged once and reads as null: the caller draws colour.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private TextureFilter _filter = TextureFilter.Trilinear;

    public TextureCache(DebugLog log)
    {
        _log = log;
    }

    public Texture2D? Get(Core.Assets.Texture? texture)
    {
        if (texture is null)
        {
            return null;
        }
        if (_byPath.TryGetValue(texture.FullPath, out var known))
        {
            return known;
        }
        var loaded = Load(texture);
        _byPath[texture.FullPath] = loaded;
        return loaded;
    }

    /// <summary>The quality setting's filter mode (0 nearest, 1 bilinear, 2 trilinear) and anisotropic filtering
    /// (0 off, 1 on, 2 forced on), which goes over any filter mode: what the surface looks like at a grazing angle.</summary>
    public void SetFilter(int mode, int anisotropy)
    {
        _filter = FilterFor(mode, anisotropy);
        foreach (var t in _byPath.Values)
        {
            if (t is { } tex)
            {
                Apply(tex);
            }
        }
    }

    /// <summary>raylib's anisotropic filters only set the anisotropy, so the trilinear filter goes first; the
    /// other filters leave the anisotropy as it was, so it goes back to 1 by hand.</summary>
    private void Apply(Texture2D tex)
    {
        const int anisotropyParameter = 0x3000;
        if (_filter is TextureFilter.Anisotropic4X or TextureFilter.Anisotropic8X or TextureFilter.Anisotropic16X)
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Rlgl.TextureParameters(tex.Id, anisotropyParameter, 1);
        }
        Raylib.SetTextureFilter(tex, _filter);
    }

    internal static TextureFilter FilterFor(int mode, int anisotropy) => anisotropy switch
    {
        1 => TextureFilter.Anisotropic4X,
        >= 2 => TextureFilter.Anisotropic16X,
        _ => mode switch
        {
            <= 0 => TextureFilter.Point,
            1 => TextureFilter.Bilinear,
            _ => TextureFilter.Trilinear,
        },
    };

    private Texture2D? Load(Core.Assets.Texture texture)
    {
        if (!File.Exists(texture.FullPath))
        {
            _log.WriteOnce("texture:" + texture.FullPath, $"texture '{texture.Path}' is missing; drawing its colour instead");
            return null;
        }
        var image = Raylib.LoadImage(texture.FullPath);
        if (!Raylib.IsImageValid(image))
        {
            _log.WriteOnce("texture:" + texture.FullPath, $"texture '{texture.Path}' could not be read; drawing its colour instead");
            return null;
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(tex))
        {
            _log.WriteOnce("texture:" + texture.FullPath, $"texture '{texture.Path}' could not be uploaded; drawing its colour instead");
            return null;
        }
        Raylib.GenTextureMipmaps(ref tex);
        Apply(tex);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _byPath.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }
        _byPath.Clear();
    }
}
