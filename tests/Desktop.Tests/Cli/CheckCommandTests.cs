/*
 * Runs the check command in-process through Program.Main on a small content folder and reads its
 * exit code and console text. Each of two scenes holds one bad scene name, and a single run must
 * report both.
 */
namespace Sortie.Desktop.Tests.Cli;

/// <summary>`sortie check` over a content folder with a misspelt scene name in a level exit and a menu link.</summary>
public sealed class CheckCommandTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sortie-check-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws if the folder is missing, so the test has to have created it;
    /// creating its scenes subfolder does that.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_misspelt_scene_name_is_reported_with_file_object_and_field()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["level0", "level2"] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "level0.json"), """
            { "scene": "level0", "objects": [
              { "name": "Play", "components": [ { "type": "SceneLink", "scene": "Level2" } ] } ] }
            """);
        // "levl2" lacks a letter, while "Level2" in the other scene differs from the listed name
        // only in case, so the lookup has to be case-sensitive and still suggest the right name.
        File.WriteAllText(Path.Combine(_root, "scenes", "level2.json"), """
            { "scene": "level2", "objects": [
              { "name": "Exit", "collider": { "box": { "size": [1, 1, 1] }, "trigger": true },
                "components": [ { "type": "EndUnlockLevel", "nextLevel": "levl2" } ] } ] }
            """);
        var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = Program.Main(["check", "--content", _root]);
        }
        finally
        {
            // Console.Out is shared by the whole process, so it is restored even when Main throws.
            Console.SetOut(before);
        }
        var text = output.ToString();
        Assert.Equal(1, code);
        Assert.Contains("scenes/level0.json: object 'Play', field 'SceneLink.scene': there is no scene 'Level2' in the build list (did you mean 'level2'?)", text, StringComparison.Ordinal);
        Assert.Contains("scenes/level2.json: object 'Exit', field 'EndUnlockLevel.nextLevel': there is no scene 'levl2' in the build list (did you mean 'level2'?)", text, StringComparison.Ordinal);
    }
}
