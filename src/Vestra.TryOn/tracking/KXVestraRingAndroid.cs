using Vestra.Engine.Platform;
using Vestra.Engine.Rendering;

namespace karvane.vestra
{
    /// <summary>The ring try-on's hand tracking plugin: live results, the finger choice and still images.</summary>
    public sealed class KXVestraRingAndroid : KXVestraRingAbstract, IKXVestraAndroidPlugin
    {
        public const string JavaClassName = "karvane.vestra.ring.orvik.KXVestraRingOrvik";
        public const string EntryPrefix = "KXVestraRingOrvik_";
        public const string ControllerName = "VestraRingController";

        internal JavaObject? m_vestraRing;
        internal JavaObject? m_activityContext;
        internal bool requestedStart;
        internal SceneObject? dialog;
        private KXVestraOrvikNative.GetResultFunc? m_getResult;

        public KXVestraRingAndroid()
        {
            KXVestraAndroidPlugin.Construct(JavaClassName, EntryPrefix, stillTexture: true, ControllerName,
                out m_activityContext, out m_vestraRing);
        }

        KXVestraPluginAbstract IKXVestraAndroidPlugin.Plugin => this;
        JavaObject? IKXVestraAndroidPlugin.JavaPlugin => m_vestraRing;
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

        internal override KXVestraRingResult GetResult()
        {
            var result = KXVestraRingResult.CreateResult();
            if (!KXVestraAndroidPlugin.ShouldPoll(this))
            {
                result.started = false;
                return result;
            }
            m_getResult ??= KXVestraOrvikNative.Bind<KXVestraOrvikNative.GetResultFunc>(EntryPrefix + "GetVestraRingResult");
            using (var native = new KXVestraNativeBuffer(KXVestraRingResultNative.Size))
            {
                KXVestraRingResultNative.Write(result, native.Span);
                m_getResult(native.Pointer);
                result = KXVestraRingResultNative.Read(native.Span);
            }
            if (KXVestraAndroidPlugin.TakeStarted(this, result.started)) AdjustResult(ref result);
            return result;
        }

        internal override void SetFingerParam(int fingerIndex, bool enabled) =>
            KXVestraOrvikNative.Bind<KXVestraOrvikNative.SetFingerParamFunc>(EntryPrefix + "SetFingerParam")(fingerIndex, enabled ? 1 : 0);

        /// <summary>Runs the tracker once on a picture; <paramref name="resultTexture"/> receives the processed picture.</summary>
        internal override unsafe KXVestraRingResult GetResult(Texture2D inputTexture, Texture2D resultTexture)
        {
            var result = KXVestraRingResult.CreateResult();
            KXVestraHandStillImage.Run(this, inputTexture, resultTexture, (handle, pixels, width, height) =>
            {
                var entry = KXVestraOrvikNative.Bind<KXVestraOrvikNative.GetResultForStillImageFunc>(EntryPrefix + "GetVestraRingResultForStillImage");
                using var native = new KXVestraNativeBuffer(KXVestraRingResultNative.Size);
                KXVestraRingResultNative.Write(result, native.Span);
                entry(handle, pixels, width, height, native.Pointer);
                result = KXVestraRingResultNative.Read(native.Span);
            });
            AdjustResult(ref result);
            return result;
        }

        /// <summary>The tracker's axes to the module's, finger by finger.</summary>
        public void AdjustResult(ref KXVestraRingResult result)
        {
            for (int f = 0; f < KXVestraRingResultNative.FingerCount; f++)
                KXVestraTrackerAdjust.AdjustHand(result.rotationEuler, result.rotationQuaternion, result.translation, f);
        }
    }
}
