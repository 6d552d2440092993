using Vestra.Engine.Platform;
using Vestra.Engine.Rendering;

namespace karvane.vestra
{
    /// <summary>The watch try-on's hand tracking plugin: live results and still images.</summary>
    public sealed class KXVestraWatchAndroid : KXVestraWatchAbstract, IKXVestraAndroidPlugin
    {
        public const string JavaClassName = "karvane.vestra.watch.orvik.KXVestraWatchOrvik";
        public const string EntryPrefix = "KXVestraWatchOrvik_";
        public const string ControllerName = "VestraWatchController";

        internal JavaObject? m_vestraWatch;
        internal JavaObject? m_activityContext;
        internal bool requestedStart;
        internal SceneObject? dialog;
        private KXVestraOrvikNative.GetResultFunc? m_getResult;

        public KXVestraWatchAndroid()
        {
            KXVestraAndroidPlugin.Construct(JavaClassName, EntryPrefix, stillTexture: true, ControllerName,
                out m_activityContext, out m_vestraWatch);
        }

        KXVestraPluginAbstract IKXVestraAndroidPlugin.Plugin => this;
        JavaObject? IKXVestraAndroidPlugin.JavaPlugin => m_vestraWatch;
        bool IKXVestraAndroidPlugin.RequestedStartFlag { get => requestedStart; set => requestedStart = value; }
        SceneObject? IKXVestraAndroidPlugin.Dialog { get => dialog; set => dialog = value; }
        string IKXVestraAndroidPlugin.EntryPrefix => EntryPrefix;

        internal override IEnumerator StartProcess() => KXVestraAndroidPlugin.StartProcess(this);

        internal override IEnumerator StopProcess() => KXVestraAndroidPlugin.StopProcess(this);

        internal override IEnumerator Init() => KXVestraAndroidPlugin.Init(this);

        internal override void Destroy() => KXVestraAndroidPlugin.Destroy(this);

        internal override void DrawGui() => KXVestraAndroidPlugin.DrawGui(this);

        internal override IEnumerator ChangeCamera() => KXVestraAndroidPlugin.ChangeCamera(this);

        internal override void SetFilterEnabled(bool enabled) =>
            KXVestraOrvikNative.Bind<KXVestraOrvikNative.SetFilterEnabledFunc>(EntryPrefix + "SetFilterEnabled")(enabled ? 1 : 0);

        internal override void SetFilterFactor(float factor) =>
            KXVestraOrvikNative.Bind<KXVestraOrvikNative.SetFilterFactorFunc>(EntryPrefix + "SetFilterFactor")(factor);

        public void CallChangeCamera() => KXVestraAndroidPlugin.CallChangeCamera(this);

        public void SetIsFacing(bool isFacing) => KXVestraAndroidPlugin.SetIsFacing(this, isFacing);

        internal override KXVestraWatchResult GetResult()
        {
            var result = KXVestraWatchResult.CreateResult();
            if (!KXVestraAndroidPlugin.ShouldPoll(this))
            {
                result.started = false;
                return result;
            }
            m_getResult ??= KXVestraOrvikNative.Bind<KXVestraOrvikNative.GetResultFunc>(EntryPrefix + "GetVestraWatchResult");
            using (var native = new KXVestraNativeBuffer(KXVestraWatchResultNative.Size))
            {
                KXVestraWatchResultNative.Write(result, native.Span);
                m_getResult(native.Pointer);
                result = KXVestraWatchResultNative.Read(native.Span);
            }
            if (KXVestraAndroidPlugin.TakeStarted(this, result.started)) AdjustResult(ref result);
            return result;
        }

        /// <summary>Runs the tracker once on a picture; <paramref name="resultTexture"/> receives the processed picture.</summary>
        internal override unsafe KXVestraWatchResult GetResult(Texture2D inputTexture, Texture2D resultTexture)
        {
            var result = KXVestraWatchResult.CreateResult();
            KXVestraHandStillImage.Run(this, inputTexture, resultTexture, (handle, pixels, width, height) =>
            {
                var entry = KXVestraOrvikNative.Bind<KXVestraOrvikNative.GetResultForStillImageFunc>(EntryPrefix + "GetVestraWatchResultForStillImage");
                using var native = new KXVestraNativeBuffer(KXVestraWatchResultNative.Size);
                KXVestraWatchResultNative.Write(result, native.Span);
                entry(handle, pixels, width, height, native.Pointer);
                result = KXVestraWatchResultNative.Read(native.Span);
            });
            AdjustResult(ref result);
            return result;
        }

        /// <summary>The tracker's axes to the module's.</summary>
        public void AdjustResult(ref KXVestraWatchResult result) =>
            KXVestraTrackerAdjust.AdjustHand(result.rotationEuler, result.rotationQuaternion, result.translation, 0);
    }
}
