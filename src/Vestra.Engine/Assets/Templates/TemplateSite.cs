using Vestra.Engine.Scene;

namespace Vestra.Engine.Assets.Templates;

/// <summary>Where in a template a value is read or written: for error messages, and to resolve references.</summary>
internal sealed class TemplateSite
{
    public TemplateSite(string file, SceneObject top, Func<string, Type, object>? resolveAsset, Func<object, string?>? keyOfAsset)
    {
        File = file;
        Top = top;
        ResolveAsset = resolveAsset;
        KeyOfAsset = keyOfAsset;
    }

    public string File { get; }

    /// <summary>The template's top object; reference paths start below it.</summary>
    public SceneObject Top { get; }

    public Func<string, Type, object>? ResolveAsset { get; }

    public Func<object, string?>? KeyOfAsset { get; }

    public string ObjectPath { get; set; } = string.Empty;

    public string Field { get; set; } = string.Empty;

    public TemplateException Fail(string problem, Exception? inner = null) => new(File, ObjectPath, Field, problem, inner);

    /// <summary>The object at a path below the top ("" or "." is the top itself, "Frame/Lens" walks down by names).</summary>
    public SceneObject? FindObject(string path)
    {
        string p = path.Trim();
        if (p.StartsWith("./", StringComparison.Ordinal)) p = p[2..];
        if (p.Length == 0 || p == ".") return Top;
        return Top.Transform.Find(p)?.SceneObject;
    }

    /// <summary>The reference path of an object inside the template, or null when it is outside.</summary>
    public string? PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t == Top.Transform)
            {
                names.Reverse();
                return names.Count == 0 ? "." : string.Join('/', names);
            }
            names.Add(t.SceneObject.Name);
        }
        return null;
    }

    /// <summary>Names from the top down, for messages.</summary>
    public static string DisplayPath(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
