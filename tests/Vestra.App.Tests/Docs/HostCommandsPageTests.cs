/*
 * Holds the documentation page against the names and numbers in the code, so that a command,
 * notice or code added without its row fails. Page reads the file from the repository and Row
 * finds a table row by its first cell. Each test gathers what is missing before it asserts, so one
 * run names the whole list. The check goes one way: a row for something the code no longer has
 * goes unnoticed.
 */
using System.Text.RegularExpressions;
using karvane.vestra;
using Vestra.Device.Java;
using Vestra.ContentGen;

namespace Vestra.App.Tests.Docs;

/// <summary>docs/host-commands.md stays true: every command, notice and code the module knows is in it.</summary>
public class HostCommandsPageTests
{
    private static string Page() =>
        File.ReadAllText(Path.Combine(ContentFiles.FindRepositoryRoot(AppContext.BaseDirectory), "docs", "host-commands.md"));

    /// <summary>A table row of the page that begins with the name in backticks, as in "| `setProduct` |".</summary>
    private static string? Row(string page, string name) =>
        Regex.Match(page, @"^\| `" + Regex.Escape(name) + @"`[^\n]*", RegexOptions.Multiline) is { Success: true } m ? m.Value : null;

    [Fact]
    public void Every_command_the_dispatcher_knows_has_a_row_and_an_example()
    {
        string page = Page();
        // The example must be written without spaces, as {"command":"setProduct", to be found.
        var missing = KXCommandNames.All.Where(name => Row(page, name) == null || !page.Contains("{\"command\":\"" + name + "\"", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "docs/host-commands.md lacks a row or an example of: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_notice_method_has_a_row()
    {
        string page = Page();
        var missing = HostController.Methods.Select(m => m.Name).Where(name => Row(page, name) == null).ToList();
        Assert.True(missing.Count == 0, "docs/host-commands.md lacks a row for the notices: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_completion_code_and_product_code_has_a_row_with_its_value()
    {
        string page = Page();
        var missing = new List<string>();
        // Row does not fit here, since these rows begin with a bare number. A code Foo with value
        // 3 would need "| 3 | `Foo` |".
        foreach (var code in Enum.GetValues<KXVestraExceptionCode>())
            if (!Regex.IsMatch(page, $@"^\| {(int)code} \| `{code}` \|", RegexOptions.Multiline)) missing.Add($"{(int)code} {code}");
        foreach (var kind in Enum.GetValues<VestraProducts>())
        {
            // The number comes from the proxy, not from the enum's own value. The pattern lets
            // other text stand before the kind's name, but only within the second cell.
            int product = KXVestraNativeProxy.GetActiveVestraProductID(kind);
            if (!Regex.IsMatch(page, $@"^\| {product} \| [^|]*`{kind}`", RegexOptions.Multiline)) missing.Add($"{product} {kind}");
        }
        Assert.True(missing.Count == 0, "docs/host-commands.md lacks the codes: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_command_component_of_the_module_scene_is_named()
    {
        string page = Page();
        var missing = Enum.GetValues<VestraProducts>().Select(kind => $"| `{kind}Command` | `KX{kind}Command` |")
            .Where(row => !page.Contains(row, StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "docs/host-commands.md lacks the component rows: " + string.Join(", ", missing));
    }
}
