/*
 * Runs the demo command in process through AppMain.Run, with the console's two streams swapped for
 * string writers, and looks for each product kind's name in both the refusal and the help.
 */
using Vestra.App;
using Vestra.Session.Kinds;

namespace Vestra.App.Tests.Demo;

public class DemoKindTests
{
    [Fact]
    public void An_unknown_kind_is_refused_with_the_kinds_there_are_and_help_lists_them()
    {
        var error = new StringWriter();
        var output = new StringWriter();
        var (oldError, oldOutput) = (Console.Error, Console.Out);
        Console.SetError(error);
        Console.SetOut(output);
        try
        {
            Assert.NotEqual(0, AppMain.Run(["demo", "shoes"]));
            Assert.Equal(0, AppMain.Run(["demo", "--help"]));
        }
        finally
        {
            // The console belongs to the whole process, so its streams are put back even when an
            // assertion above throws.
            Console.SetError(oldError);
            Console.SetOut(oldOutput);
        }
        Assert.Contains("unknown kind 'shoes'", error.ToString(), StringComparison.Ordinal);
        foreach (var kind in ProductKinds.All)
        {
            Assert.Contains(kind.Name, error.ToString(), StringComparison.Ordinal);
            Assert.Contains(kind.Name, output.ToString(), StringComparison.Ordinal);
        }
    }
}
