using System.Numerics;
using VornBlast.Engine;
using VornBlast.Game.Chain.Recording;
using VornBlast.Game.Progress;
using VornBlast.Game.Scenes;

namespace VornBlast.Game.Tests.Replays;

/// <summary>The recorder keeps every frame of a run as the game saw it, bit for bit.</summary>
public sealed class RecorderTests
{
    // ends the recording from inside a frame, as a tournament submission does
    sealed class Ender : Component
    {
        public Replay? replay;
        public override void Update() => replay ??= ReplayRecorder.Current?.Finish();
    }

    static List<(int, bool, bool, bool, bool, int, int)> Bits(IEnumerable<ReplayFrame> frames) =>
        frames.Select(f => (BitConverter.SingleToInt32Bits(f.dt), f.held, f.pressed, f.released, f.back,
            BitConverter.SingleToInt32Bits(f.pointer.X), BitConverter.SingleToInt32Bits(f.pointer.Y))).ToList();

    [Fact]
    public void Repeated_frames_and_a_pointer_at_minus_zero_come_back_as_they_were_without_the_frame_that_ends_the_recording()
    {
        var previous = GameHost.Current;
        var host = new HeadlessHost(1f / 60, 3).MadeCurrent();
        try
        {
            CPrefs.Reset();
            LevelScene.Build(host, 1);
            var seen = new List<ReplayFrame>();
            host.InputObserver += (dt, input) =>
                seen.Add(new ReplayFrame(dt, input.pointerHeld, input.pointerPressed, input.pointerReleased, input.backPressed, input.pointerPosition));
            float[] lengths = [1f / 60, 1f / 60, 1f / 60, 0.02f, 1f / 60, 0.1f, 0.1f];
            for (int i = 0; i < 40; i++)
            {
                if (i == 10) host.PointerMove(new Vector2(0f, 300));
                if (i == 15) host.PointerMove(new Vector2(-0f, 300)); // the same place to the eye and as long a frame as the one before: another input all the same
                if (i == 20) host.PointerDown(new Vector2(-0f, 300));
                if (i == 23) host.PointerUp();
                host.Step(lengths[i % lengths.Length]);
            }
            var ender = new GameObject("Ender", host).AddComponent<Ender>();
            host.Step(1f / 60);
            host.Step(1f / 60);

            Assert.NotNull(ender.replay);
            Assert.Contains(seen, f => BitConverter.SingleToInt32Bits(f.pointer.X) == BitConverter.SingleToInt32Bits(-0f));
            // the last two frames: the one that ended the recording, and one after it
            Assert.Equal(Bits(seen.Take(seen.Count - 2)), Bits(ender.replay.frames));
        }
        finally
        {
            host.DestroyAll();
            previous?.MakeCurrent();
        }
    }
}
