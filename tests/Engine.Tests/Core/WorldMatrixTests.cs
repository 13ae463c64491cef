/*
 * Checks a transform's world matrix, its inverse and its world position against values computed
 * from local position, rotation and scale. The constructor builds the chain A > B > C with Other
 * beside it. The theory reads the matrices first so that they are held, makes one named change,
 * then requires B and C to match Fresh and FreshInverse exactly.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>A transform keeps its world matrix; any change up its chain must show in the next read.</summary>
public sealed class WorldMatrixTests : EngineTestBase
{
    private Transform _a = null!, _b = null!, _c = null!, _other = null!;

    public WorldMatrixTests()
    {
        LoadScenes(("Main", s =>
        {
            _a = s.CreateObject("A").transform;
            _b = s.CreateObject("B").transform;
            _c = s.CreateObject("C").transform;
            _other = s.CreateObject("Other").transform;
            _b.SetParent(_a);
            _c.SetParent(_b);
            _a.localPosition = new Vector3(1, 2, 3);
            _b.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
            _c.localScale = new Vector3(2, 1, 0.5f);
            _other.localPosition = new Vector3(-4, 0, 7);
        }));
    }

    // The product up the chain, worked out afresh.
    private static Matrix4x4 Fresh(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? local : local * Fresh(t.parent);
    }

    /// <summary>
    /// Falls back to the identity when the matrix has no inverse, as with a zero scale; the scales
    /// used here are not zero.
    /// </summary>
    private static Matrix4x4 FreshInverse(Transform t) => Matrix4x4.Invert(Fresh(t), out var inverse) ? inverse : Matrix4x4.Identity;

    public static TheoryData<string> Changes => new()
    {
        "root moves", "middle turns", "root scales", "own euler angles", "rotate", "world position", "world rotation",
        "reparent keeping world", "reparent in place", "unparent", "translate", "destroy parent",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_up_the_chain_shows_in_the_next_read(string change)
    {
        // These reads come before the change on purpose: with nothing held yet, the reads after it
        // could not be out of date.
        Assert.Equal(Fresh(_c), _c.localToWorldMatrix);
        Assert.Equal(Fresh(_b), _b.localToWorldMatrix);
        Assert.Equal(FreshInverse(_c), _c.worldToLocalMatrix);
        Assert.Equal(FreshInverse(_b), _b.worldToLocalMatrix);

        switch (change)
        {
            // Only A is written, yet B and C are the ones checked, so the change has to reach one
            // and two levels down.
            case "root moves": _a.localPosition += Vector3.UnitX; break;
            case "middle turns": _b.localRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0.2f); break;
            case "root scales": _a.localScale = new Vector3(3f); break;
            case "own euler angles": _c.localEulerAngles = new Vector3(0, 45, 0); break;
            case "rotate": _b.Rotate(new Vector3(10, 0, 0)); break;
            case "world position": _b.position = new Vector3(9, 9, 9); break;
            case "world rotation": _b.rotation = Quaternion.CreateFromYawPitchRoll(2f, 0f, 0f); break;
            // Keeping the world placement rewrites B's local values, so the expected matrix is
            // computed from the new ones and not from the matrix B had before.
            case "reparent keeping world": _b.SetParent(_other); break;
            case "reparent in place": _b.SetParent(_other, worldPositionStays: false); break;
            case "unparent": _b.SetParent(null); break;
            case "translate": _a.Translate(new Vector3(0, 0, -2)); break;
            // C is read under Other first so that it holds a matrix built on that parent. Destroy
            // takes effect during the step, after which C must no longer answer with the old
            // matrix.
            case "destroy parent": _c.SetParent(_other, worldPositionStays: false); Assert.Equal(Fresh(_c), _c.localToWorldMatrix); SceneObject.Destroy(_other.gameObject); Host.Step(1); break;
        }

        Assert.Equal(Fresh(_c), _c.localToWorldMatrix);
        Assert.Equal(Fresh(_b), _b.localToWorldMatrix);
        Assert.Equal(FreshInverse(_c), _c.worldToLocalMatrix);
        Assert.Equal(FreshInverse(_b), _b.worldToLocalMatrix);
        // Without a parent the world position is the local one; otherwise it is the local one
        // carried through the parent's matrix. C's own scale and rotation play no part.
        Assert.Equal(_c.parent == null ? _c.localPosition : Vector3.Transform(_c.localPosition, Fresh(_c.parent)), _c.position);
    }
}
