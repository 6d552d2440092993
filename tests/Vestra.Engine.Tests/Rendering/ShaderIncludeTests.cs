/*
 * Tests how #include lines in shader text are expanded, using real files in a temporary folder.
 * The constructor writes the include files, Parse hands ShaderSource a reader rooted at the
 * shaders subfolder, and Dispose deletes everything. Errors must name the included file, and no
 * include may reach outside that subfolder.
 */
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Materials;
using Vestra.Testing.Assertions;

namespace Vestra.Engine.Tests.Rendering;

public sealed class ShaderIncludeTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("vestra-shader-include-").FullName;
    private string Shaders => Path.Combine(_root, "shaders");

    public ShaderIncludeTests()
    {
        Directory.CreateDirectory(Path.Combine(Shaders, "Parts"));
        // Lies beside the shaders folder and really exists, so a refusal to include it comes from
        // the folder check and not from a missing file.
        File.WriteAllText(Path.Combine(_root, "outside.glslinc"), "// @queue 1\n");
        // Ends with #fragment, so the text after the include falls into the fragment section. The
        // nested path starts from the shaders folder, not from Parts.
        File.WriteAllText(Path.Combine(Shaders, "Parts", "Stage.glslinc"), "#vertex\nvertex body\n#include \"Parts/Inner.glslinc\"\n#fragment\n");
        File.WriteAllText(Path.Combine(Shaders, "Parts", "Inner.glslinc"), "inner line\n");
        File.WriteAllText(Path.Combine(Shaders, "Parts", "Loop.glslinc"), "#include \"Parts/Loop.glslinc\"\n");
        File.WriteAllText(Path.Combine(Shaders, "Parts", "BadHeader.glslinc"), "// @zwrite maybe\n");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private ShaderSource Parse(string text) => ShaderSource.Parse("Test", text, ShaderSource.IncludesFrom(Shaders));

    [Fact]
    public void An_include_is_replaced_by_the_files_lines_nested_and_section_markers_included()
    {
        var source = Parse("// @queue 2100\n#include \"Parts/Stage.glslinc\"\nfragment body\n");
        Assert.Equal(2100, source.Queue);
        Assert.Equal("vertex body\ninner line\n", source.VertexCode);
        // The second line end comes from the empty piece after the text's last newline; included
        // files add no such blank line.
        Assert.Equal("fragment body\n\n", source.FragmentCode);
    }

    [Theory]
    [InlineData("../outside.glslinc", "leaves the shaders folder")]
    [InlineData("Parts/../../outside.glslinc", "leaves the shaders folder")]
    [InlineData("/etc/passwd", "leaves the shaders folder")]
    [InlineData("Parts/Missing.glslinc", "'Parts/Missing.glslinc' was not found")]
    [InlineData("Parts/Loop.glslinc", "'Parts/Loop.glslinc' includes itself")]
    public void An_include_outside_the_folder_missing_or_in_a_cycle_fails_naming_the_file(string include, string expected)
    {
        var e = Assert.Throws<EngineException>(() => Parse($"#include \"{include}\"\n#vertex\nv\n#fragment\nf\n"));
        TextAssert.Contains(expected, e.Message);
    }

    [Fact]
    public void Errors_inside_an_included_file_name_that_file_and_line_and_text_shaders_cannot_include()
    {
        var e = Assert.Throws<EngineException>(() => Parse("#include \"Parts/BadHeader.glslinc\"\n#vertex\nv\n#fragment\nf\n"));
        Assert.Contains("'Parts/BadHeader.glslinc', line 1", e.Message);
        // Without a reader, even an existing file can't be included. The next check refuses a path
        // without quotes.
        Assert.Throws<EngineException>(() => ShaderSource.Parse("Test", "#include \"Parts/Inner.glslinc\"\n#vertex\nv\n#fragment\nf\n"));
        Assert.Throws<EngineException>(() => Parse("#include Parts/Inner.glslinc\n#vertex\nv\n#fragment\nf\n"));
    }
}
