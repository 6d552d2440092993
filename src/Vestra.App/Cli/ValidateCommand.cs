/*
 * Hands every catalog named on the command line to one CatalogValidation run and returns its
 * result as the exit code.
 */
using System.CommandLine;
using Vestra.App.Validation;

namespace Vestra.App.Cli;

/// <summary>`vestra validate CATALOG...`: one line per problem of each content catalog, a non-zero exit code when there is any.</summary>
public static class ValidateCommand
{
    public static Command Create()
    {
        var catalogs = new Argument<string[]>("CATALOG")
        {
            Description = "A catalog's .json file; name several to check them all.",
            Arity = ArgumentArity.OneOrMore,
        };
        var log = CommonOptions.LogFile();
        var command = new Command("validate", "Check content catalogs: hashes and sizes, every asset loading, and every product's node layout, tint parts and size for its kind.")
        {
            catalogs, log,
        };
        command.SetAction(parse =>
        {
            // Log lines are kept on standard error so that standard output holds the validation
            // report alone; without --log no logging is started and using ignores the null.
            using var logging = parse.GetValue(log) is { } file ? AppRun.StartLogging(file, errorStreamOnly: true) : null;
            return CatalogValidation.Run(parse.GetValue(catalogs)!, Console.Out);
        });
        return command;
    }
}
