namespace Vestra.Engine.Assets.Templates;

/// <summary>Bad template input. The message names the file, the object path and the field.</summary>
public sealed class TemplateException : AssetException
{
    public TemplateException(string file, string objectPath, string field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem), inner ?? new InvalidDataException(problem))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Names from the template's top object down to the object at fault ("Ring/Model/Band").</summary>
    public string ObjectPath { get; }

    /// <summary>The field at fault ("KXRing.m_scale", "transform.position", "layer"), or empty.</summary>
    public string Field { get; }

    public string Problem { get; }

    private static string Compose(string file, string objectPath, string field, string problem)
    {
        string at = string.IsNullOrEmpty(objectPath) ? string.Empty : $", object '{objectPath}'";
        string f = string.IsNullOrEmpty(field) ? string.Empty : $", field '{field}'";
        return $"Template '{file}'{at}{f}: {problem}";
    }
}
