/*
 * Tests keyframe clips: sampling position, rotation and scale between keys, the wrap modes, and
 * events fired while a clip plays. Each test steps an engine by frames of 1/60 s and reads the
 * transform or a counter afterwards. Slide builds the common case, a 1 s clip moving z from 0 to
 * 10, so z divided by 10 is the clip time sampled.
 */
using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Engine.Tests.Animation;

public class KeyframeAnimationTests
{
    sealed class Door : Component
    {
        public int opened;
        /// <summary>
        /// Taken inside the callback, so it shows whether the pose had been written to the
        /// transform before the event fired.
        /// </summary>
        public int swingDegreesAtCallback;
        public void OnDoorOpened()
        {
            opened++;
            swingDegreesAtCallback = (int)MathF.Round(GameMath.ToEuler(transform.localRotation).Y);
        }
    }

    static void Frames(TestRig e, int n) => e.Frames(n);

    /// <summary>
    /// Hands the engine to the caller, who has to dispose it; the tests do so with a using block
    /// around their steps.
    /// </summary>
    static (TestRig e, KeyframeAnimation anim) Slide(WrapMode wrap)
    {
        var e = new TestRig();
        var anim = new GameObject("Slider").AddComponent<KeyframeAnimation>();
        anim.AddClip(new KeyframeClip("slide", wrap).Position(0f, Vector3.Zero).Position(1f, new Vector3(0, 0, 10)));
        return (e, anim);
    }

    /// <summary>
    /// Expected z follows from the wrapped time. 75 frames are 1.25 s: Once stops at 10, Loop is at
    /// 0.25 s (2.5), PingPong is on its way back at 0.75 s (7.5). 135 frames are 2.25 s, a quarter
    /// into PingPong's third pass.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 30, 5f, true)]
    [InlineData(WrapMode.Once, 75, 10f, false)]
    [InlineData(WrapMode.Loop, 75, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 75, 7.5f, true)]
    [InlineData(WrapMode.PingPong, 135, 2.5f, true)]
    public void PositionIsInterpolatedAndWrapped(WrapMode wrap, int frames, float z, bool playing)
    {
        var (e, anim) = Slide(wrap);
        using (e)
        {
            Assert.True(anim.Play("slide"));
            Frames(e, frames);
            Assert.Equal(z, anim.transform.localPosition.Z, 2);
            Assert.Equal(playing, anim.isPlaying);
        }
    }

    [Fact]
    public void RotationAndScaleKeysAreSampledAndUnkeyedPropertiesLeftAlone()
    {
        using var e = new TestRig();
        var anim = new GameObject("Spinner").AddComponent<KeyframeAnimation>();
        anim.transform.localPosition = new Vector3(3, 4, 5);
        anim.AddClip(new KeyframeClip("spin")
            .Rotation(0f, Vector3.Zero).Rotation(1f, new Vector3(0, 90, 0))
            .Scale(0f, Vector3.One).Scale(1f, new Vector3(3, 3, 3)));
        // Play without a name starts the clip named here.
        anim.clip = "spin";
        anim.Play();
        Frames(e, 30);
        Assert.Equal(45f, GameMath.ToEuler(anim.transform.localRotation).Y, 1);
        Assert.Equal(2f, anim.transform.localScale.X, 2);
        // The clip has no position keys, so playing it must not reset the position to zero.
        Assert.Equal(new Vector3(3, 4, 5), anim.transform.localPosition);
    }

    [Fact]
    public void DoorCallsBackOnceAtTheEndOfItsSwingInItsFinalPose()
    {
        using var e = new TestRig();
        var obj = new GameObject("Door");
        var door = obj.AddComponent<Door>();
        var anim = obj.AddComponent<KeyframeAnimation>();
        int callbacks = 0, halfway = 0;
        anim.AddClip(new KeyframeClip("open")
            .Rotation(0f, Vector3.Zero).Rotation(0.8f, new Vector3(0, 90, 0))
            .Event(0.8f, "OnDoorOpened").Event(0.8f, () => callbacks++).Event(0.4f, () => halfway++));
        Frames(e, 5);
        Assert.Equal(0, door.opened); // nothing plays on its own
        anim.Play("open");
        // The swing lasts 0.8 s, or 48 frames. 47 frames stop at 0.783 s, past the 0.4 s event but
        // before the end, and the next two go beyond it.
        Frames(e, 47);
        Assert.Equal(0, door.opened);
        Assert.Equal(1, halfway);
        Frames(e, 2);
        Assert.Equal(1, door.opened);
        Assert.Equal(1, callbacks);
        // The final 90 degrees are already in place when the event runs, even though the last
        // frame oversteps the clip's end.
        Assert.Equal(90, door.swingDegreesAtCallback);
        Assert.False(anim.isPlaying);
        Frames(e, 120);
        Assert.Equal(1, door.opened);
        Assert.Equal(90f, GameMath.ToEuler(obj.transform.localRotation).Y, 1);
    }

    [Fact]
    public void LoopAndPingPongEventsFireOncePerPass()
    {
        var (e, anim) = Slide(WrapMode.PingPong);
        using (e)
        {
            int mid = 0, ends = 0, starts = 0;
            var clip = anim.GetClip("slide")!;
            // Events added to the clip returned by GetClip take effect in the component, so it
            // hands out the clip in use.
            clip.Event(0.5f, () => mid++).Event(1f, () => ends++).Event(0f, () => starts++);
            anim.Play("slide");
            Frames(e, 155); // 2.58 s: forward, back, half forward
            // The middle is crossed at 0.5, 1.5 and 2.5 s. The end at 1 s is a turning point and
            // counts once, not once for each direction.
            Assert.Equal(3, mid);
            Assert.Equal(1, ends);
            Assert.Equal(2, starts); // the start and the turn at 2 s

            clip.wrapMode = WrapMode.Loop;
            mid = ends = starts = 0;
            // Play starts again from 0, so in 2.58 s the start counts at 0, 1 and 2 s and the end
            // at 1 and 2 s.
            anim.Play("slide");
            Frames(e, 155);
            Assert.Equal(3, mid);
            Assert.Equal(2, ends);
            Assert.Equal(3, starts);
        }
    }

    [Fact]
    public void UnknownClipWarnsAndChangesNothingAndStopHoldsThePose()
    {
        var (e, anim) = Slide(WrapMode.Loop);
        using (e)
        {
            anim.Play("slide");
            Frames(e, 15);
            // Play reports failure by returning false, and the clip already playing goes on.
            Assert.False(anim.Play("nope"));
            Assert.True(anim.IsPlaying("slide"));
            Assert.Equal(1, e.E.Log.WarningCount);
            anim.Stop();
            // Read after Stop, about z 2.5, and compared again later: stopping neither rewinds nor
            // lets the clip run on.
            var held = anim.transform.localPosition;
            Frames(e, 15);
            Assert.Equal(held, anim.transform.localPosition);
            Assert.False(anim.isPlaying);

            // The copy plays by itself, 30 frames taking it to z 5, while the stopped original
            // stays where it was.
            var copy = Component.Instantiate(anim.gameObject).GetComponent<KeyframeAnimation>()!;
            copy.Play("slide");
            Frames(e, 30);
            Assert.Equal(5f, copy.transform.localPosition.Z, 2);
            Assert.Equal(held, anim.transform.localPosition);
        }
    }
}
