namespace Sortie.Core.Content;

/// <summary>A fault in content, named by file, object and field so a designer can find it.</summary>
public sealed record ContentError(string File, string Object, string Field, string Message)
{
    /// <summary>One line, whatever designer text the message quotes: `check` prints one fault per line, the error screen one per row.</summary>
    public override string ToString()
    {
        var where = File;
        if (Object.Length > 0)
        {
            where += $": object '{ContentFiles.OneLine(Object, 120)}'";
        }
        if (Field.Length > 0)
        {
            where += $", field '{ContentFiles.OneLine(Field, 120)}'";
        }
        return $"{where}: {ContentFiles.OneLine(Message, 400)}";
    }
}
