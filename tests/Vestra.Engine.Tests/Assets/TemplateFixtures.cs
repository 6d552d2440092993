/*
 * Supplies the component and resource types that the template tests fill from JSON.
 * KXTemplateProbe has one private field for each kind of value under test, and its read-only
 * properties let tests see what was set. KXTemplatePart and the probe can refer to each other,
 * which exercises references in both directions. Templates address the fields by their exact
 * names, so renaming one breaks the JSON in the tests.
 */
using System.Numerics;
using Vestra.Engine.Scene;

#pragma warning disable CS0649 // set from templates by reflection

// Components named the way the try-on module names its own: lower-case namespace, KX prefix, private m_ fields.
namespace karvane.vestra.testing
{
    public enum KXProbeMode
    {
        /// <summary>
        /// As the first member this is 0, the value of an unset field; tests therefore use Tracking
        /// to see that a mode was really read.
        /// </summary>
        Idle,
        Tracking,
        Frozen,
    }

    /// <summary>A colour type as rendering has it: four floats and a constructor taking them.</summary>
    public readonly struct ProbeColour
    {
        public readonly float r, g, b, a;

        public ProbeColour(float r, float g, float b, float a)
        {
            this.r = r;
            this.g = g;
            this.b = b;
            this.a = a;
        }
    }

    [Serializable]
    public class KXProbeSettings
    {
        /// <summary>
        /// Starts at 1, so the 0.25 in the ring template can be told from a value that was never
        /// set.
        /// </summary>
        public float limit = 1f;
        public string label = "";
    }

    /// <summary>A resource (as meshes and textures are) that templates refer to by asset key.</summary>
    public sealed class ProbeResource : EngineObject
    {
        public string Text = "";
    }

    public class KXTemplateProbe : Behaviour
    {
        /// <summary>
        /// Nothing in this class assigns the fields after construction; reflection does, which is
        /// why the unassigned-field warning is turned off above.
        /// </summary>
        private float m_speed;
        private int m_count;
        private bool m_flag;
        private string m_label = "";
        private Vector3 m_offset;
        private Quaternion m_turn = Quaternion.Identity;
        private ProbeColour m_tint;
        private KXProbeMode m_mode;
        private List<int> m_numbers = new();
        private SceneObject? m_target;
        private Transform? m_anchor;
        private KXTemplatePart? m_part;
        private SceneObject[] m_items = Array.Empty<SceneObject>();
        private ProbeResource? m_picture;
        private KXProbeSettings m_settings = new();

        public float Speed => m_speed;
        public int Count => m_count;
        public bool Flag => m_flag;
        public string Label => m_label;
        public Vector3 Offset => m_offset;
        public Quaternion Turn => m_turn;
        public ProbeColour Tint => m_tint;
        public KXProbeMode Mode => m_mode;
        public List<int> Numbers => m_numbers;
        public SceneObject? Target => m_target;
        public Transform? Anchor => m_anchor;
        public KXTemplatePart? Part => m_part;
        public SceneObject[] Items => m_items;
        public ProbeResource? Picture => m_picture;
        public KXProbeSettings Settings => m_settings;
    }

    public class KXTemplatePart : Behaviour
    {
        /// <summary>
        /// Public and writable, so a test can point it at an object outside the template and see
        /// the writer refuse it.
        /// </summary>
        public KXTemplateProbe? owner;
        public int awakeCount;

        /// <summary>
        /// Counts instead of setting a flag, so a test can tell no wake-up, exactly one, and a
        /// repeated one apart.
        /// </summary>
        protected internal override void Awake() => awakeCount++;
    }
}
