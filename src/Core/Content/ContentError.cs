namespace Sortie.Core.Content;

/// <summary>A fault in content, named by file, object and field so a designer can find it.</summary>
public sealed record ContentError(string File, string Object, string Field, string Message)
{
    public override string ToString()
    {
        var where = File;
        if (Object.Length > 0)
        {
            where += $": object '{Object}'";
        }
        if (Field.Length > 0)
        {
            where += $", field '{Field}'";
        }
        return $"{where}: {Message}";
    }
}
