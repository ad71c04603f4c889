namespace Sortie.Core.Tests.Prefs;

/// <summary>A fresh folder under the system temp folder, removed with everything in it on dispose.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        FullPath = Path.Combine(Path.GetTempPath(), "sortie-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(FullPath);
    }

    public string FullPath { get; }

    public string StorePath => Path.Combine(FullPath, Sortie.Core.Prefs.SqlitePreferenceStore.FileName);

    public string[] FileNames() =>
        [.. Directory.GetFiles(FullPath).Select(file => Path.GetFileName(file)).Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        try
        {
            Directory.Delete(FullPath, recursive: true);
        }
        catch (IOException)
        {
            // A killed child may still be letting go of the files; the OS cleans temp later.
        }
    }
}
