/*
 * Builds the options that several commands take and turns their parsed values into window
 * settings. Each factory returns a new option, and a command must keep that instance, because
 * values are looked up by it. Options with a value format parse through Guard, so bad text is
 * reported before the command's action runs. In the action, Window gathers size, vsync and render
 * scale, and HostOptions turns the result into what WindowHost takes.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Vestra.Engine.Hosting;
using Vestra.Session.Timing;

namespace Vestra.App.Cli;

/// <summary>The options the commands share; each command adds those it uses.</summary>
public static class CommonOptions
{
    /// <summary>
    /// The value is null when the option is left out, so Window keeps the default size and a caller
    /// can tell whether a size was asked for.
    /// </summary>
    public static Option<(int Width, int Height)?> Size() => new("--size")
    {
        Description = "Window (or virtual screen) size in pixels, WIDTHxHEIGHT, for example 1080x1920. Default 540x960.",
        HelpName = "WxH",
        CustomParser = result => Guard(result, () => (WindowRunOptions.ParseSize(result.Tokens[0].Value))),
    };

    /// <summary>The subject's scenario; unset, each command takes its kind's own (sway for most, wrist-sway for watches).</summary>
    public static Option<string?> Scenario() => new("--scenario")
    {
        Description = "How the simulated subject moves: a scenario name of content/scenarios (sway, still, turns, approach, leave-return, wrap, wrist-sway) or a scenario JSON file. Default: the kind's own (sway; wrist-sway for watches).",
        HelpName = "NAME|FILE",
    };

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "1,000" and " 5" are refused, as are 0 and
    /// numbers too large for an int. Left out, the value is null and the command decides what that
    /// means.
    /// </summary>
    public static Option<int?> Frames(string what) => new("--frames")
    {
        Description = what,
        HelpName = "N",
        CustomParser = result => Guard<int?>(result, () =>
            int.TryParse(result.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                ? n
                : throw new ArgumentException($"--frames needs a whole number above 0; got '{result.Tokens[0].Value}'.")),
    };

    public static Option<string?> Screenshots(string what) => new("--screenshots")
    {
        Description = what,
        HelpName = "DIR",
    };

    public static Option<string?> LogFile() => new("--log")
    {
        Description = "Also append every log line (info and errors) to this file.",
        HelpName = "FILE",
    };

    public static Option<bool> NoVSync() => new("--no-vsync")
    {
        Description = "Do not wait for the display's refresh between frames.",
    };

    /// <summary>
    /// Null when left out, in which case AppRun.ApplyRenderScale leaves the controllers alone.
    /// </summary>
    public static Option<float?> RenderScale() => new("--render-scale")
    {
        Description = $"Size of the try-on's layer targets against the window, {WindowRunOptions.MinRenderScale} to {WindowRunOptions.MaxRenderScale} (2 is the default, 1 draws them at the window's size).",
        HelpName = "S",
        CustomParser = result => Guard<float?>(result, () => WindowRunOptions.ParseRenderScale(result.Tokens[0].Value)),
    };

    /// <summary>Turns a parser's <see cref="ArgumentException"/> into a parse error with its message.</summary>
    private static T? Guard<T>(ArgumentResult result, Func<T> parse)
    {
        try
        {
            return parse();
        }
        catch (ArgumentException e)
        {
            // The default returned below is only a filler: the added error keeps the action from
            // running with it. Exceptions other than ArgumentException are not turned into parse
            // errors.
            result.AddError(e.Message);
            return default;
        }
    }

    /// <summary>The window options a parse result gives.</summary>
    public static WindowRunOptions Window(ParseResult parse, Option<(int Width, int Height)?> size, Option<bool> noVSync, Option<float?>? renderScale = null)
    {
        // Starts from the defaults of WindowRunOptions and replaces only what was given.
        var options = new WindowRunOptions { VSync = !parse.GetValue(noVSync) };
        if (parse.GetValue(size) is { } s) options = options with { Width = s.Width, Height = s.Height };
        if (renderScale != null && parse.GetValue(renderScale) is { } scale) options = options with { RenderScale = scale };
        return options;
    }

    /// <summary>The window of <paramref name="window"/>'s size; without vsync the frame rate is not capped either.</summary>
    public static WindowHostOptions HostOptions(WindowRunOptions window, string title)
    {
        ArgumentNullException.ThrowIfNull(window);
        return new WindowHostOptions { Title = title, Width = window.Width, Height = window.Height, VSync = window.VSync, TargetFps = window.VSync ? 60 : 0 };
    }
}
