using Vestra.Engine.Platform;

namespace karvane.vestra
{
    /// <summary>
    /// The construction steps, routines and calls that the face and hand plugins have in common, on the
    /// engine's Java bridge, native binding, render-thread events and camera permission.
    /// </summary>
    internal static class KXVestraAndroidPlugin
    {
        public const string CameraPermission = "android.permission.CAMERA";
        public const int TextureEventId = 1;

        /// <summary>
        /// Construction from the platform check on: attach, read the activity, "getInstance" (an exception
        /// there is logged and leaves the plugin without Java object), then the texture callbacks as
        /// render-thread events. An engine exception from these steps is logged and raised again.
        /// </summary>
        public static void Construct(string javaClassName, string entryPrefix, bool stillTexture, string? controllerName,
            out JavaObject? activityContext, out JavaObject? javaPlugin)
        {
            activityContext = null;
            javaPlugin = null;
            if (Application.Platform != ApplicationPlatform.Android) throw new EngineException("Not android");
            if (controllerName != null)
            {
                var controller = SceneObject.Find(controllerName);
                if (controller != null)
                {
                    Log.Info("There is " + controllerName + ".");
                    controller.SetActive(false);
                }
            }
            try
            {
                JavaBridge.AttachCurrentThread();
                using (var player = new JavaClass(JavaVirtualMachine.PlayerClassName))
                    activityContext = player.GetStatic<JavaObject?>(JavaVirtualMachine.CurrentActivityField);

                var pluginClass = new JavaClass(javaClassName);
                try
                {
                    javaPlugin = pluginClass.CallStatic<JavaObject?>("getInstance", activityContext);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    return;
                }
                finally
                {
                    pluginClass.Dispose();
                }

                IssueTextureEvent(entryPrefix + "GetCreateCameraTextureForOrvikFunc");
                if (stillTexture) IssueTextureEvent(entryPrefix + "GetCreateStillResultTextureForOrvikFunc");
            }
            catch (EngineException e)
            {
                Log.Error(e.Message);
                throw;
            }
        }

        private static void IssueTextureEvent(string entry)
        {
            var callback = KXVestraOrvikNative.Bind<KXVestraOrvikNative.GetRenderEventFunc>(entry)();
            RenderThreadEvents.Issue(callback, TextureEventId);
        }

        public static IEnumerator Init(IKXVestraAndroidPlugin p)
        {
            if (!Permissions.IsGranted(CameraPermission))
            {
                Permissions.Request(CameraPermission);
                p.Dialog = new SceneObject("PermissionsRationaleDialog");
            }
            while (p.Dialog != null) yield return null;
            FinishInit(p);
        }

        private static void FinishInit(IKXVestraAndroidPlugin p)
        {
            try
            {
                try
                {
                    RequireJava(p).Call("initialize");
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    return;
                }
                SetIsFacing(p, p.Plugin.IsFacing);
                p.Plugin.Initialized = true;
            }
            catch (EngineException e)
            {
                Log.Error(e.Message);
                throw;
            }
        }

        public static IEnumerator StartProcess(IKXVestraAndroidPlugin p)
        {
            if (p.JavaPlugin == null) yield break;
            try
            {
                p.JavaPlugin.Call("start");
            }
            catch (Exception e)
            {
                Log.Exception(e);
                yield break;
            }
            p.RequestedStartFlag = true;
            while (!p.Plugin.Started) yield return null;
            Log.Info("StartProcess");
        }

        public static IEnumerator StopProcess(IKXVestraAndroidPlugin p)
        {
            if (p.JavaPlugin == null) yield break;
            p.JavaPlugin.Call("stop");
            while (p.Plugin.Started) yield return null;
            Log.Info("StopProcess");
        }

        public static IEnumerator ChangeCamera(IKXVestraAndroidPlugin p)
        {
            if (!p.Plugin.Started)
            {
                CallChangeCamera(p);
                yield break;
            }
            yield return StopProcess(p);
            CallChangeCamera(p);
            yield return StartProcess(p);
        }

        public static void CallChangeCamera(IKXVestraAndroidPlugin p) => SetIsFacing(p, !RequireJava(p).Call<bool>("getIsFacing"));

        public static void SetIsFacing(IKXVestraAndroidPlugin p, bool isFacing) => RequireJava(p).Call("setIsFacing", isFacing);

        /// <summary>
        /// Stops a tracker that was asked to start or still runs, so that unloading a started try-on does
        /// not leave the camera running with nobody polling it. No wait, no notice; a failure is logged.
        /// </summary>
        public static void Destroy(IKXVestraAndroidPlugin p)
        {
            if (p.JavaPlugin == null || (!p.RequestedStartFlag && !p.Plugin.Started)) return;
            try
            {
                p.JavaPlugin.Call("stop");
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            p.RequestedStartFlag = false;
        }

        public static void DrawGui(IKXVestraAndroidPlugin p)
        {
            var holder = p.Dialog;
            if (holder == null) return;
            if (!Permissions.IsGranted(CameraPermission))
            {
                if (!holder.GetComponents<PermissionsRationaleDialog>().Any(d => d.windowOpen)) holder.AddComponent<PermissionsRationaleDialog>();
                return;
            }
            EngineObject.Destroy(holder);
            p.Dialog = null;
        }

        /// <summary>Whether this poll goes to the tracker: a start was requested and the plugin is initialised.</summary>
        public static bool ShouldPoll(IKXVestraAndroidPlugin p) => p.RequestedStartFlag && p.Plugin.Initialized;

        /// <summary>
        /// Takes a polled record's started flag: true when the record is to be adjusted (it agrees with
        /// <c>Started</c>, or reports a start); a stop clears the start request.
        /// </summary>
        public static bool TakeStarted(IKXVestraAndroidPlugin p, bool started)
        {
            if (started == p.Plugin.Started) return true;
            p.Plugin.Started = started;
            if (started) return true;
            p.RequestedStartFlag = false;
            return false;
        }

        public static JavaObject RequireJava(IKXVestraAndroidPlugin p) =>
            p.JavaPlugin ?? throw new EngineException("The tracker's Java plugin object is missing.");
    }
}
