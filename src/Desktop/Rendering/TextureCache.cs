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

    /// <summary>The quality setting's anisotropic filtering: 0 off, 1 on, 2 forced on.</summary>
    public void SetAnisotropy(int level)
    {
        _filter = level switch
        {
            <= 0 => TextureFilter.Trilinear,
            1 => TextureFilter.Anisotropic4X,
            _ => TextureFilter.Anisotropic16X,
        };
        foreach (var t in _byPath.Values)
        {
            if (t is { } tex)
            {
                Raylib.SetTextureFilter(tex, _filter);
            }
        }
    }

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
        Raylib.SetTextureFilter(tex, _filter);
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
