/*
 * Builds a scene of 200 moving, overlapping balls, a canvas with ten buttons and a particle
 * emitter, then checks that stepping it allocates nothing. A frame here is one tick plus a read of
 * both draw lists and the particles, so the reads are measured too. 120 frames warm the scene up
 * before the 300 that count.
 */
using System.Collections;
using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Engine.Tests;

public class AllocationTests
{
    sealed class Roller : Component
    {
        public float phase;
        public override void Update()
        {
            phase += Time.deltaTime;
            transform.localPosition += new Vector3(MathF.Sin(phase) * 0.001f, 0, 0);
        }
    }

    static IEnumerator Ticker()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_steady_200_object_scene_steps_without_allocating()
    {
        var host = new HeadlessHost(seed: 3).MadeCurrent();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject($"ball{i}", host);
            // Twenty columns 0.3 apart, ten rows 0.5 apart: ball 25 is column 5, row 1, at (-1.5,
            // -4.5) with z 1.
            go.transform.position = new(-3 + (i % 20) * 0.3f, -5 + (i / 20) * 0.5f, i % 3);
            go.AddComponent<SpriteRenderer>(s => { s.sprite = "ball"; s.size = new(0.52f, 0.52f); });
            go.AddComponent<CircleTrigger>(c => c.radius = 0.26f); // neighbours overlap: steady pairs
            var roller = go.AddComponent<Roller>();
            if (i % 50 == 0)
            {
                roller.StartRoutine(Ticker());
                // Multiplying by 0 leaves the phase alone while the callback still runs, so all
                // balls roll in step and keep their pairs. The 1000 s length outlasts the 420
                // frames.
                Tween.Value(go, 0, 1, 1000, v => roller.phase += v * 0f);
                host.Timers.ScheduleRepeating(go, 0, 0.1f, () => roller.phase += 0);
            }
        }
        var canvas = new GameObject("canvas", host);
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 10; i++)
        {
            var b = new GameObject($"button{i}", host);
            b.transform.SetParent(canvas.transform, false);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
        }
        var fx = new GameObject("fx", host).AddComponent<ParticleEmitter>();

        host.PointerMove(new(100, 100));
        void Frame()
        {
            host.Tick();
            foreach (var r in host.Rendering.GetDrawList()) _ = r.sortingOrder;
            foreach (var g in host.UI.DrawList) _ = g.effectiveAlpha;
            _ = fx.Particles.Length;
        }
        for (int i = 0; i < 120; i++) Frame(); // warm up: lists and pair sets reach their size
        // Guards against an empty measurement: side neighbours alone make 10 × 19 = 190 pairs.
        Assert.True(host.Contacts.PairCount > 100);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
