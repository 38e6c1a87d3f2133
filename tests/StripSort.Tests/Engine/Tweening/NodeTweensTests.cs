/*
 * Checks the tween shortcuts on nodes and sprites: moves, scales, rotations, fades and colour
 * changes. Each test starts a tween in a TweenWorld, runs frames of 1/60 s, and compares the node
 * or sprite with its expected state, often at the halfway point as well as the end. Linear easing
 * is set where a midpoint is checked, so that half the time means half the way. Several tests also
 * change the same property from outside during the tween, to show that a tween writes just the
 * part it owns.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Tweening;
using StripSort.Tests.Engine.Tweening.Support;

namespace StripSort.Tests.Engine.Tweening;

public class NodeTweensTests
{
    [Fact]
    public void DOMove_reaches_a_world_position_under_a_moved_parent()
    {
        using var w = new TweenWorld();
        w.box.localPosition = new Vector3(10, 0, 0);
        var child = w.box.CreateChild("Child");
        child.DOMove(new Vector3(12, 3, 0), 0.5f);
        // Half a second is 30 frames; one more is run past the end.
        w.Frames(31);
        // The world target 12 less the parent's 10 leaves a local X of 2.
        Assert.Equal(new Vector3(2, 3, 0), child.localPosition);
        Assert.Equal(new Vector3(12, 3, 0), child.position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void One_axis_local_moves_leave_the_other_axes_to_others(int axis)
    {
        using var w = new TweenWorld();
        w.box.localPosition = new Vector3(1, 2, 3);
        var t = axis switch { 0 => w.box.DOLocalMoveX(5f, 1f), 1 => w.box.DOLocalMoveY(5f, 1f), _ => w.box.DOLocalMoveZ(5f, 1f) };
        t.SetEase(Ease.Linear);
        w.Frames(30);
        // Code moving another axis meanwhile keeps its change.
        var p = w.box.localPosition;
        // Picks the next axis round: Y for X, Z for Y, and X for Z.
        int otherAxis = (axis + 1) % 3;
        p = Set(p, otherAxis, 40f);
        // From here the tween must read the current position at each step and replace just its own
        // component. Writing back a whole vector remembered from the start would undo the 40.
        w.box.localPosition = p;
        w.Frames(30);

        var expected = Set(Set(new Vector3(1, 2, 3), axis, 5f), otherAxis, 40f);
        Assert.Equal(expected, w.box.localPosition);
    }

    private static Vector3 Set(Vector3 v, int axis, float value)
    {
        // The vector is a copy, so the caller's own value stays as it was.
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }

    [Fact]
    public void DOLocalMove_and_DOScale_reach_their_ends()
    {
        using var w = new TweenWorld();
        w.box.DOLocalMove(new Vector3(4, -2, 1), 0.5f);
        // The move and the scale run on one node at the same time without disturbing each other.
        w.box.DOScale(0.1f, 0.5f);
        w.Frames(30);
        Assert.Equal(new Vector3(4, -2, 1), w.box.localPosition);
        Assert.Equal(new Vector3(0.1f), w.box.localScale);

        // This tween starts from the 0.1 that the previous one left behind.
        w.box.DOScale(new Vector3(1, 2, 3), 0.5f);
        w.Frames(30);
        Assert.Equal(new Vector3(1, 2, 3), w.box.localScale);
    }

    /// <summary>
    /// From 350 to 10 is 20 degrees through 0, not 340 back through 180. From 0 to 180 both ways
    /// are equally long, and the expected midpoint 90 fixes the tie as the increasing direction.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(-4f, 4f, 0f)]
    [InlineData(270f, 0f, 315f)]
    [InlineData(0f, 180f, 90f)]
    public void DOLocalRotate_takes_the_shorter_way(float from, float to, float midway)
    {
        using var w = new TweenWorld();
        w.box.localEulerAngles = new Vector3(0, 0, from);
        w.box.DOLocalRotate(new Vector3(0, 0, to), 1f).SetEase(Ease.Linear);
        float arc = MathF.Abs(FloatMath.DeltaAngle(from, to));
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            float z = w.box.localEulerAngles.Z;
            // Every step lies on the short arc: within its length of both ends.
            Assert.InRange(MathF.Abs(FloatMath.DeltaAngle(from, z)), 0f, arc + 0.01f);
            Assert.InRange(MathF.Abs(FloatMath.DeltaAngle(z, to)), 0f, arc + 0.01f);
            // Index 29 is the thirtieth frame, half of the one-second tween. DeltaAngle is used
            // because 360 and 0 are the same heading.
            if (i == 29) Assert.Equal(0f, FloatMath.DeltaAngle(midway, z), 0.01f);
        }
        Assert.Equal(to, w.box.localEulerAngles.Z); // the end as asked, not unwrapped
    }

    [Fact]
    public void DORotate_reaches_world_angles_under_a_rotated_parent_the_shorter_way()
    {
        using var w = new TweenWorld();
        w.box.localEulerAngles = new Vector3(0, 0, 90);
        var child = w.box.CreateChild("Child");
        child.localEulerAngles = new Vector3(0, 0, 260); // world 350
        // World 350 to 10 is a 20 degree turn, so halfway is world 0. At the end the local angle
        // is 10 - 90 = -80, which equals 280.
        child.DORotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        w.Frames(30);
        Assert.Equal(0f, FloatMath.DeltaAngle(0f, child.eulerAngles.Z), 0.01f);
        w.Frames(30);
        Assert.Equal(0f, FloatMath.DeltaAngle(10f, child.eulerAngles.Z), 0.01f);
        Assert.Equal(0f, FloatMath.DeltaAngle(280f, child.localEulerAngles.Z), 0.01f);
    }

    [Fact]
    public void DOFade_tweens_only_the_alpha_and_DOColor_the_whole_colour()
    {
        using var w = new TweenWorld();
        w.sprite.color = new Color(1, 0, 0, 1);
        w.sprite.DOFade(0f, 1f).SetEase(Ease.Linear);
        w.Frames(30);
        Assert.Equal(0.5f, w.sprite.color.a, 0.001f);
        w.sprite.color = w.sprite.color with { g = 1 }; // a colour change meanwhile is kept
        w.Frames(30);
        // Green is the value set midway and red was never touched; only alpha has run down to 0.
        Assert.Equal(new Color(1, 1, 0, 0), w.sprite.color);

        // Starts from (1, 1, 0, 0), so red falls while blue and alpha rise, and all three pass 0.5
        // at the midpoint.
        w.sprite.DOColor(new Color(0, 0, 1, 1), 1f).SetEase(Ease.Linear);
        w.Frames(30);
        Assert.Equal(0.5f, w.sprite.color.r, 0.001f);
        Assert.Equal(0.5f, w.sprite.color.b, 0.001f);
        Assert.Equal(0.5f, w.sprite.color.a, 0.001f);
        w.Frames(30);
        Assert.Equal(new Color(0, 0, 1, 1), w.sprite.color);
    }
}
