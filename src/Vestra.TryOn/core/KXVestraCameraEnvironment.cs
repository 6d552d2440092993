using System.Numerics;
using Vestra.Engine.Rendering;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Vestra.Engine.Runtime;
using Vestra.Engine.Scene;
using Vestra.Engine.Timing;

namespace karvane.vestra;

/// <summary>
/// The room the camera sees, for the product to reflect and be lit by. A few times a second (never in every
/// frame) it copies the camera picture into a small target, reads it back, wraps it around the product as a
/// small cubemap that its reflection probe hands every lit material, and estimates the ambient and key light
/// around the tracked subject, smoothed over time, for the key light and the scene's ambient light.
/// </summary>
public sealed class KXVestraCameraEnvironment : Behaviour
{
    /// <summary>Side of the picture copy read back, in pixels.</summary>
    public const int SampleSize = 32;

    /// <summary>Side of each face of the environment cubemap, in pixels.</summary>
    public const int MapSize = 16;

    private readonly Color[] m_picture = new Color[SampleSize * SampleSize];
    private readonly byte[] m_rgba = new byte[SampleSize * SampleSize * 4];
    private readonly Color[][] m_faces = Enumerable.Range(0, 6).Select(_ => new Color[MapSize * MapSize]).ToArray();
    private Func<Texture?>? m_source;
    private Func<Vector2?>? m_focus;
    private Func<bool>? m_mirrored;
    private RenderTexture? m_sample;
    private Color m_ambientBefore;
    private float m_lastRefresh = float.NegativeInfinity;
    private bool m_estimated;

    /// <summary>Strength of the reflected picture.</summary>
    public const float ReflectionIntensity = 1.25f;

    /// <summary>Seconds between two reads of the picture.</summary>
    public float RefreshInterval { get; set; } = 0.2f;

    /// <summary>Time constant of the light's smoothing, in seconds.</summary>
    public float Smoothing { get; set; } = 0.4f;

    /// <summary>The picture wrapped around the product; mid grey until the first picture arrives. Owned.</summary>
    public Cubemap? Map { get; private set; }

    /// <summary>The probe that hands <see cref="Map"/> to every lit material.</summary>
    public ReflectionProbe? Probe { get; private set; }

    /// <summary>The key light driven by the estimate: the kind's own light, if its scene has one.</summary>
    public Light? KeyLight { get; private set; }

    /// <summary>The smoothed light of the picture.</summary>
    public KXVestraLightEstimate Light { get; private set; } = KXVestraLightEstimate.Neutral;

    /// <summary>Pictures read so far.</summary>
    public int Refreshes { get; private set; }

    /// <summary>
    /// Starts reading <paramref name="source"/> (the camera picture as shown), lighting with <paramref name="keyLight"/>
    /// (none: ambient and reflections only), around the point on screen <paramref name="focus"/> gives (viewport coordinates);
    /// <paramref name="mirrored"/> says whether the screen shows the picture mirrored left to right.
    /// </summary>
    public void Setup(Func<Texture?> source, Light? keyLight, Func<Vector2?> focus, Func<bool>? mirrored = null)
    {
        m_mirrored = mirrored;
        m_source = source ?? throw new ArgumentNullException(nameof(source));
        m_focus = focus ?? throw new ArgumentNullException(nameof(focus));
        m_ambientBefore = RenderSettings.AmbientLight;
        KeyLight = keyLight;
        Map = new Cubemap(MapSize, TextureFormat.RGBA32, false) { Name = "CameraEnvironment" };
        Map.Fill(new Color(0.5f, 0.5f, 0.5f, 1f));
        Map.Apply(false);
        Probe = SceneObject.AddComponent<ReflectionProbe>();
        Probe.CustomBakedTexture = Map;
        Probe.Size = new Vector3(1e6f);
        // The lit shaders weigh a reflection by smoothness as well as Fresnel; a little more than the picture's
        // own light keeps polished metal as bright as the room it mirrors.
        Probe.Intensity = ReflectionIntensity;
        Apply(Light);
    }

    protected override void Update()
    {
        if (m_source == null || Time.UnscaledTimeSinceStart - m_lastRefresh < RefreshInterval) return;
        m_lastRefresh = Time.UnscaledTimeSinceStart;
        Refresh();
    }

    /// <summary>Reads the picture now; false when there is none yet (no texture, no GPU, or nothing drawn into it).</summary>
    public bool Refresh()
    {
        var source = m_source?.Invoke();
        if (source == null || source.IsDestroyed || Map == null || !GraphicsDevice.Current.IsGpu) return false;
        m_sample ??= new RenderTexture(SampleSize, SampleSize, 0) { Name = "CameraEnvironmentSample" };
        TextureBlit.Blit(source, m_sample);
        TextureBlit.ReadPixels(m_sample, m_rgba);
        bool any = false;
        // Kept as the screen shows the picture: the preview may show the camera texture mirrored.
        bool mirrored = m_mirrored?.Invoke() ?? false;
        for (int i = 0; i < m_picture.Length; i++)
        {
            byte r = m_rgba[i * 4], g = m_rgba[i * 4 + 1], b = m_rgba[i * 4 + 2];
            any |= (r | g | b) != 0;
            int x = i % SampleSize, row = i / SampleSize;
            m_picture[row * SampleSize + (mirrored ? SampleSize - 1 - x : x)] = new Color(r / 255f, g / 255f, b / 255f, 1f);
        }
        // A camera texture nothing has been drawn into yet is all black: keep what there is until a picture comes.
        if (!any) return false;

        KXVestraPictureLight.FillEnvironment(m_picture, SampleSize, SampleSize, MapSize, m_faces);
        for (int f = 0; f < 6; f++) Map.SetPixels(m_faces[f], (CubemapFace)f);
        Map.Apply(false);

        var focus = PictureFocus(source);
        var estimate = KXVestraPictureLight.Estimate(m_picture, SampleSize, SampleSize, focus, 0.22f);
        float elapsed = Refreshes == 0 ? 0 : RefreshInterval;
        Light = m_estimated ? Light.Towards(estimate, 1f - MathF.Exp(-elapsed / Math.Max(Smoothing, 1e-3f))) : estimate;
        m_estimated = true;
        Apply(Light);
        Refreshes++;
        return true;
    }

    /// <summary>The focus on screen as a point of the picture: the picture covers the screen cropped about its centre.</summary>
    private Vector2 PictureFocus(Texture source)
    {
        var viewport = m_focus?.Invoke() ?? new Vector2(0.5f, 0.5f);
        float pictureAspect = source.Width / (float)Math.Max(source.Height, 1);
        float screenAspect = Screen.Width / (float)Math.Max(Screen.Height, 1);
        var point = pictureAspect > screenAspect
            ? new Vector2(0.5f + (viewport.X - 0.5f) * screenAspect / pictureAspect, viewport.Y)
            : new Vector2(viewport.X, 0.5f + (viewport.Y - 0.5f) * pictureAspect / screenAspect);
        return Vector2.Clamp(point, Vector2.Zero, Vector2.One);
    }

    private void Apply(KXVestraLightEstimate light)
    {
        RenderSettings.AmbientLight = light.Ambient;
        if (!KeyLight.IsAlive()) return;
        KeyLight!.Color = light.Key;
        KeyLight.Intensity = 1f;
        KeyLight.Transform.Forward = -light.TowardsLight;
    }

    protected override void OnDestroy()
    {
        if (m_source != null) RenderSettings.AmbientLight = m_ambientBefore;
        if (Probe.IsAlive()) Probe!.CustomBakedTexture = null;
        if (Map.IsAlive()) DestroyImmediate(Map);
        if (m_sample.IsAlive()) DestroyImmediate(m_sample);
        Map = null;
        m_sample = null;
        KeyLight = null;
    }
}
