using Vestra.Engine.Platform;

namespace karvane.vestra
{
    /// <summary>The eyewear try-on's face tracking plugin (the same tracker as the earrings) on the face tracker.</summary>
    public sealed class KXVestraEyewearAndroid : KXVestraEyewearAbstract, IKXVestraAndroidPlugin
    {
        public const string JavaClassName = "karvane.vestra.earring.orvik.KXVestraEarringOrvik";
        public const string EntryPrefix = "KXVestraEarringOrvik_";

        internal JavaObject? m_vestraEarring;
        internal JavaObject? m_activityContext;
        internal bool requestedStart;
        internal SceneObject? dialog;
        private KXVestraOrvikNative.GetResultFunc? m_getResult;

        public KXVestraEyewearAndroid()
        {
            KXVestraAndroidPlugin.Construct(JavaClassName, EntryPrefix, stillTexture: false, controllerName: null,
                out m_activityContext, out m_vestraEarring);
        }

        KXVestraPluginAbstract IKXVestraAndroidPlugin.Plugin => this;
        JavaObject? IKXVestraAndroidPlugin.JavaPlugin => m_vestraEarring;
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

        internal override KXVestraEyewearResult GetResult()
        {
            var result = KXVestraEyewearResult.CreateResult();
            if (!KXVestraAndroidPlugin.ShouldPoll(this))
            {
                result.started = false;
                return result;
            }
            m_getResult ??= KXVestraOrvikNative.Bind<KXVestraOrvikNative.GetResultFunc>(EntryPrefix + "GetVestraEarringResult");
            using (var native = new KXVestraNativeBuffer(KXVestraFaceResultNative.Size))
            {
                KXVestraFaceResultNative.Write(result, native.Span);
                m_getResult(native.Pointer);
                result = KXVestraFaceResultNative.ReadEyewear(native.Span);
            }
            if (KXVestraAndroidPlugin.TakeStarted(this, result.started)) AdjustResult(ref result);
            return result;
        }

        /// <summary>The tracker's axes to the module's: y of viewport points from the bottom, y of positions up, rotations mirrored in y.</summary>
        public void AdjustResult(ref KXVestraEyewearResult result)
        {
            // As the earring plugin, except that the earring translations stay as they are.
            KXVestraTrackerAdjust.Adjust(result.leftEarring, result.rightEarring, result.rotationEuler, result.rotationQuaternion, result.translation);
        }
    }
}
