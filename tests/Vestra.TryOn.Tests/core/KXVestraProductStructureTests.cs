/*
 * Small text descriptions are parsed into scene trees and handed to the layout check, which
 * returns null for a fitting model or one line saying what is wrong. Build starts the parse and
 * Node calls itself for each child, both moving one shared position through the text. The expected
 * lines join the rule for the product kind to a description of the tree at hand. Building needs
 * the headless host, which lives as long as the test case.
 */
using karvane.vestra;
using karvane.vestra.eyewear;
using Vestra.Engine.Hosting;
using Vestra.Engine.Physics;
using Vestra.Engine.Scene;

namespace Vestra.TryOn.Tests.core;

/// <summary>The layouts each kind accepts and the line a model of another layout is refused with.</summary>
public class KXVestraProductStructureTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The fixed first half of the eyewear refusals; each case adds what was found. The wording and
    /// the closing separator are compared exactly.
    /// </summary>
    private const string Eyewear = "eyewear products need a root with a container whose first child is the frame and second the lens; ";
    private const string Earring = "earring products need a root whose first child is the left earring and second the right, each with one rigid body without a joint (the pivot); ";

    // A tree as "Name(Child,Child(Grandchild))"; a name ending in '*' carries a rigid body, in '~' a rigid body on a hinge.
    public static TheoryData<VestraProducts, string, string?> Cases => new()
    {
        { VestraProducts.VestraEyewear, "Glasses(Container(Frame,Lens))", null },
        { VestraProducts.VestraEyewear, "Glasses(Container(Frame(Rims,Temples),Lens,Extra),Case)", null },
        { VestraProducts.VestraEyewear, "Shoe(Sole,Upper,Laces)", Eyewear + "'Shoe' has 3 children under its root and no container" },
        { VestraProducts.VestraEyewear, "Glasses", Eyewear + "'Glasses' has no children under its root" },
        { VestraProducts.VestraEyewear, "Glasses(Frame(Lens))", Eyewear + "'Glasses' has a container 'Frame' with only the child 'Lens'" },
        { VestraProducts.VestraEarring, "Pair(Left(Hook*(Drop~)),Right(Hook*(Drop~(Bead~))))", null },
        { VestraProducts.VestraEarring, "Pair(Left*,Right*,Box)", null },
        { VestraProducts.VestraEarring, "Pair(Left*)", Earring + "'Pair' has 1 child under its root" },
        { VestraProducts.VestraEarring, "Pair(Left(Hook~),Right*)", Earring + "'Pair' has a left earring 'Left' with no rigid body without a joint" },
        { VestraProducts.VestraEarring, "Pair(Left*,Right(Hook*,Stud*))", Earring + "'Pair' has a right earring 'Right' with 2 rigid bodies without a joint ('Hook', 'Stud')" },
        { VestraProducts.VestraRing, "Ring(Band)", null },
        { VestraProducts.VestraRing, "Ring", "ring products need a root whose first child is the ring model; 'Ring' has no children under its root" },
        { VestraProducts.VestraWatch, "Watch(Case(Strap))", null },
        { VestraProducts.VestraWatch, "Watch", "watch products need a root whose first child is the watch model; 'Watch' has no children under its root" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_model_fits_its_kind_or_is_refused_with_one_line(VestraProducts kind, string tree, string? expected)
    {
        // The whole string is compared, so names, counts and singular or plural forms in the
        // message are pinned as well.
        Assert.Equal(expected, KXVestraProductStructure.Check(kind, Build(tree)));
    }

    [Fact]
    public void A_2point5D_eyewear_product_needs_no_model_of_its_own()
    {
        var product = new SceneObject("Browline");
        product.AddComponent<KXVestraEyewear2Point5DData>();
        Assert.Null(KXVestraProductStructure.Check(VestraProducts.VestraEyewear, product));
        // The 2.5D component excuses only eyewear: the same childless object is still refused as a
        // ring.
        Assert.NotNull(KXVestraProductStructure.Check(VestraProducts.VestraRing, product));
    }

    private static SceneObject Build(string tree)
    {
        int at = 0;
        var root = Node(tree, ref at);
        // The parse must end at the last character; otherwise a typo in a case would quietly build
        // a smaller tree.
        Assert.Equal(tree.Length, at);
        return root;
    }

    /// <summary>
    /// Expects the position at the first character of a name and leaves it just behind the node, at
    /// a comma, a closing bracket or the end. For "Pair(Left*,Right*)" the call for Left stops at
    /// the comma, and the loop goes on with Right.
    /// </summary>
    private static SceneObject Node(string text, ref int at)
    {
        int start = at;
        while (at < text.Length && text[at] is not ('(' or ')' or ',')) at++;
        string name = text[start..at];
        // The marks are removed because the refusal lines quote the bare names.
        var obj = new SceneObject(name.TrimEnd('*', '~'));
        if (name.EndsWith('*') || name.EndsWith('~')) obj.AddComponent<Rigidbody>().IsKinematic = true;
        // A hinged object has a body too, but its joint keeps it from counting as a pivot.
        if (name.EndsWith('~')) obj.AddComponent<HingeJoint>();
        if (at < text.Length && text[at] == '(')
        {
            do
            {
                // Steps over the opening bracket on the first round and over a comma on later
                // ones. Children are attached in text order, which matters because the layouts
                // speak of the first and second child.
                at++;
                Node(text, ref at).Transform.SetParent(obj.Transform);
            }
            while (text[at] == ',');
            // The increment inside the assertion also consumes the closing bracket, so the
            // parent's loop resumes behind it.
            Assert.Equal(')', text[at++]);
        }
        return obj;
    }
}
