using Vestra.Engine.Diagnostics;
using Vestra.Engine.Mathematics;
using Vestra.Engine.Physics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Scene;

namespace karvane.vestra.earring;

/// <summary>
/// Places one earring, left or right, on its ear. A hidden ear anchor under the head anchor follows the
/// tracked ear; its pose becomes the interpolation's target, and every fixed step the earring's pivot (its
/// one physics body without a joint) is moved there kinematically, so that the parts hanging from it on
/// joints swing. This side's ear mask follows the pivot. The earring hides when the ear is lost or turns
/// away (yaw past 50 degrees towards its side) and shows again, a fresh clone each time, when it is back.
/// </summary>
public class KXEarringRender : KXVestraRender
{
    public const float DefaultEarRotation = 30.0f;
    public const string EarringLayerName = "VestraLayer2";
    public const string EarMaskLayerName = "VestraLayer3";

    /// <summary>Yaw in degrees beyond which an ear counts as turned away.</summary>
    internal const float TurnedAwayYaw = 50.0f;

    /// <summary>The shortest glide to a new pose, in milliseconds (about one camera frame).</summary>
    internal const int MinimumDurationMs = 33;

    private SceneObject? m_earringObjectOriginal;
    private SceneObject? m_earringObject;
    private SceneObject? m_earringPivot;
    private SceneObject? m_earMaskObject;
    private KXVestraEarringResult m_currentFutureResult;
    private Quaternion m_earringInitialRotation;
    private readonly EarringIndex m_index;
    private SceneObject? m_earringParentVirtual;
    private SceneObject? m_earringObjectVirtual;

    public KXEarringRender(EarringIndex index, bool useClone, KXVestraPreview preview) : base(index + "Earring", useClone, preview)
    {
        m_index = index;
    }

    public string EarringName => m_index + "Earring";

    public string EarMaskObjectName => m_index + "EarMask";

    public EarringIndex Index => m_index;

    /// <summary>The earring being shown (a clone of the template, or the template itself); none while nothing was shown.</summary>
    public SceneObject? EarringObject => m_earringObject;

    public SceneObject? EarringPivotObject => m_earringPivot;

    /// <summary>The shared head anchor; setting it makes this side's ear anchor under it.</summary>
    public SceneObject? EarringParentVirtual
    {
        get => m_earringParentVirtual;
        set
        {
            m_earringParentVirtual = value;
            m_earringObjectVirtual = new SceneObject(m_index + "EarringVirtual");
            m_earringObjectVirtual.Transform.SetParent(value?.Transform, worldPositionStays: false);
        }
    }

    internal SceneObject? EarringObjectVirtual => m_earringObjectVirtual;

    internal SceneObject? EarMaskObject => m_earMaskObject;

    internal SceneObject? Template => m_earringObjectOriginal;

    internal KXVestraEarringResult CurrentFutureResult => m_currentFutureResult;

    internal Quaternion EarringInitialRotation => m_earringInitialRotation;

    public override void Init(Behaviour ownerComponent, Camera camera)
    {
        InitRender(ownerComponent, camera);
        var mask = ownerComponent.Transform.Find(EarMaskObjectName) ?? throw new EngineException("Mask object can not be null.");
        m_earMaskObject = mask.SceneObject;
        KXVestraOrvikUtil.ApplyLayer(m_earMaskObject, KXVestraOrvikUtil.GetLayer(EarMaskLayerName));
    }

    public override void SetProduct(SceneObject? productObject)
    {
        Hide();
        m_earringObjectOriginal = productObject;
        if (productObject == null) return;
        productObject.SetActive(false);
        KXVestraOrvikUtil.ApplyLayer(productObject, KXVestraOrvikUtil.GetLayer(EarringLayerName));
        productObject.Transform.Forward = CameraForward * -1;
        m_earringInitialRotation = productObject.Transform.Rotation;
        StopShowing();
        StartShowing();
    }

    public void SetMaskObjectScale(float s)
    {
        if (m_earMaskObject != null) m_earMaskObject.Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>
    /// The per-frame placement: the ear's viewport point, at the depth of this side's ear offset from the
    /// head, becomes the target the pivot glides to over the interval (at least 33 ms).
    /// </summary>
    /// <param name="faceRot">Not used: the earring turns with the yaw alone.</param>
    public void UpdateEarringPos(KXVestraEarringResult futureResult, int interval, Quaternion faceRot, Vector3 earringTranslation, Camera earringsCamera)
    {
        _ = faceRot;
        if (m_earringObjectOriginal == null) return;
        float yaw = futureResult.rotationEuler[1];
        if (!futureResult.detected || IsTurnedAway(futureResult))
        {
            Hide();
            m_currentFutureResult = futureResult;
            return;
        }
        m_currentFutureResult = futureResult;
        float duration = Math.Max(interval, MinimumDurationMs) / 1000f;
        float turn = m_index == EarringIndex.Left ? yaw + DefaultEarRotation : yaw - DefaultEarRotation;
        var rotation = Maths.AngleAxis(turn, Maths.Up) * m_earringInitialRotation;
        var ear = m_index == EarringIndex.Left ? futureResult.leftEarring : futureResult.rightEarring;
        var anchor = m_earringObjectVirtual!.Transform;
        anchor.LocalPosition = earringTranslation;
        float depth = anchor.Position.Z;
        var position = earringsCamera.ViewportToWorldPoint(new Vector3(ear[0], ear[1], depth));
        anchor.Position = position;
        Interpolation.SetDestination(duration, position, rotation);
        if (m_earringPivot.IsAlive() && m_earringPivot!.ActiveInHierarchy && m_earringPivot.Transform.Position.LengthSquared() >= 1e-10f)
            Interpolation.SetOrigin(m_earringPivot.Transform.Position, m_earringPivot.Transform.Rotation);
        if (m_earMaskObject != null) m_earMaskObject.Transform.Rotation = rotation;
        OnShowed();
    }

    /// <summary>Moves the pivot's body to the interpolated pose (the hanging parts follow on their joints), and the ear mask with it.</summary>
    public override void FixedStep()
    {
        if (!m_earringObject.IsAlive() || !m_earringObject!.ActiveSelf || !m_earringPivot.IsAlive()) return;
        var position = Interpolation.CurrentPosition;
        var rotation = Interpolation.CurrentRotation;
        var body = m_earringPivot!.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.MovePosition(position);
            body.MoveRotation(rotation);
        }
        if (m_earMaskObject != null) m_earMaskObject.Transform.Position = position;
    }

    public void Hide()
    {
        if (!m_earringObject.IsAlive() || !m_earringObject!.ActiveSelf) return;
        StopShowing();
        m_earringObject.SetActive(false);
        m_earMaskObject?.SetActive(false);
        StartHiding();
    }

    /// <summary>Shows the earring after the current frame, when there is one to show for a detected ear and it is not shown yet.</summary>
    public new void StartShowing()
    {
        if (m_earringObjectOriginal == null || (m_earringObject.IsAlive() && m_earringObject!.ActiveSelf)) return;
        if (!CanShowFor(m_currentFutureResult)) return;
        base.StartShowing();
    }

    /// <summary>The ear is turned away when the head's yaw passes 50 degrees towards this side.</summary>
    private bool IsTurnedAway(KXVestraEarringResult result)
    {
        float yaw = result.rotationEuler[1];
        return m_index == EarringIndex.Left ? yaw > TurnedAwayYaw : yaw < -TurnedAwayYaw;
    }

    /// <summary>
    /// A started, detected result whose ear faces the camera. (An ear turned away never shows its earring,
    /// not even through a product set meanwhile: it has no placement to show it at.)
    /// </summary>
    private bool CanShowFor(KXVestraEarringResult result) => result.started && result.detected && !IsTurnedAway(result);

    protected override void OnShowed()
    {
        base.OnShowed();
        var template = m_earringObjectOriginal;
        if (template == null || (m_earringObject.IsAlive() && m_earringObject!.ActiveSelf)) return;
        if (!CanShowFor(m_currentFutureResult)) return;
        if (UseClone)
        {
            if (m_earringObject.IsAlive()) EngineObject.Destroy(m_earringObject);
            m_earringObject = GameObjectDisposer.Instantiate(template);
        }
        else
        {
            m_earringObject = template;
        }
        var shown = m_earringObject!;
        foreach (var body in shown.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (body.SceneObject.GetComponent<Joint>() != null) continue;
            m_earringPivot = body.SceneObject;
            break;
        }
        // A pivot left from an earring shown before is no pivot of this one.
        if (!m_earringPivot.IsAlive() || !m_earringPivot!.Transform.IsChildOf(shown.Transform))
            throw new EngineException("No pivot object was found.");
        var p = Interpolation.DestinationPosition;
        var r = Interpolation.DestinationRotation;
        m_earringObjectVirtual?.Transform.SetPositionAndRotation(p, r);
        shown.Transform.SetPositionAndRotation(p, r);
        if (m_earMaskObject != null) m_earMaskObject.Transform.Position = p;
        Interpolation.SetOrigin(p, r);
        shown.SetActive(true);
        m_earMaskObject?.SetActive(true);
        Log.Info("OnShowed");
    }
}
