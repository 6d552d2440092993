using System.Globalization;
using System.Text.Json;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Routines;
using Vestra.Engine.Scene;
using karvane.vestra;

/// <summary>
/// Drives a command component without a host: each routine composes one host command string, hands it to
/// the component of <see cref="m_product"/> and waits until it has been handled. No command asks for a
/// completion notice. Nothing starts the routines but their caller (a button, a script, a test).
/// </summary>
public class KXVestraEditor : Behaviour
{
    public const string DefaultCatalogPath = "/Karvane/Android/catalog_Karvane_1.json";

    public VestraProducts m_product = VestraProducts.VestraEarring;
    public KXVestraCommand? m_command;

    /// <summary>Command strings sent so far, in order.</summary>
    public IReadOnlyList<string> Sent => m_sent;

    private readonly List<string> m_sent = [];

    /// <summary>Finds the command component of <see cref="m_product"/> ("VestraEarringCommand") and loads that kind's try-on.</summary>
    public IEnumerator LoadProduct()
    {
        yield return WaitForEndOfFrame.Instance;
        string name = m_product + "Command";
        m_command = SceneObject.Find(name)?.GetComponent<KXVestraCommand>()
            ?? throw new EngineException("There is no command component \"" + name + "\" in the scene.");
        yield return Send(Command("load" + m_product));
    }

    public IEnumerator UnloadProduct()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return Send(Command("unload" + m_product));
    }

    public IEnumerator SetCatalogPath() => Send(Command("setCatalogPath", DefaultCatalogPath));

    public IEnumerator SetMagnification(float magnification) =>
        Send(Command("setMagnification", magnification.ToString(CultureInfo.InvariantCulture)));

    public IEnumerator StartProcess(bool fade) => Send(Command("startProcess", fade.ToString()));

    public IEnumerator StopProcess(bool fade) => Send(Command("stopProcess", fade.ToString()));

    public IEnumerator SetProduct()
    {
        yield break;
    }

    // Button forms: the routines run on this component.
    public void OnClickedLoadProduct() => StartRoutine(LoadProduct());
    public void OnClickedUnloadProduct() => StartRoutine(UnloadProduct());
    public void OnClickedSetCatalogPath() => StartRoutine(SetCatalogPath());
    public void OnClickedStartProcess() => StartRoutine(StartProcess(false));
    public void OnClickedStopProcess() => StartRoutine(StopProcess(false));
    public void OnClickedMagnify() => StartRoutine(SetMagnification(1.5f));

    /// <summary>The JSON object with the command and, when given, its one parameter.</summary>
    public static string Command(string command, string? parameter = null) => parameter == null
        ? JsonSerializer.Serialize(new { command })
        : JsonSerializer.Serialize(new { command, paramList = new[] { parameter } });

    private IEnumerator Send(string json)
    {
        var command = m_command ?? throw new EngineException("No command component: run LoadProduct first.");
        m_sent.Add(json);
        yield return command.NativeCommand(json);
    }
}
