namespace karvane.vestra;

/// <summary>
/// The plugin operations that do not depend on the product kind, run for one plugin: permission and
/// initialisation, start and stop, camera switch, filter, teardown and the GUI pass. See
/// <see cref="KXVestraPluginAbstract"/> for what each one promises.
/// </summary>
internal interface IKXVestraPluginLifecycle
{
    IEnumerator Init();

    IEnumerator StartProcess();

    IEnumerator StopProcess();

    IEnumerator ChangeCamera();

    void SetFilterEnabled(bool enabled);

    void SetFilterFactor(float factor);

    void Destroy();

    void DrawGui();
}
