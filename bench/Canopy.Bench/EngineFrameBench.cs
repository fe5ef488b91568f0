/*
 * Times EngineLoop.Tick on a scene that Setup builds once and the measured frames share, where
 * Spinner objects turn in their frame callback and Idle ones override nothing.
 */
using BenchmarkDotNet.Attributes;
using Canopy.Engine;

namespace Canopy.Bench;

/// <summary>One engine frame with 2,000 active objects, 500 of them with a per-frame callback.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private sealed class Spinner : Behaviour
    {
        public float speed = 90f;
        /// <summary>
        /// speed is in degrees per second: 90 with a delta of 1/60 s turns the object 1.5 degrees
        /// about Y.
        /// </summary>
        protected internal override void OnFrame()
            => transform.localRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, speed * GameTime.deltaTime * MathX.Deg2Rad);
    }

    private sealed class Idle : Behaviour { }

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.Reset();
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("o" + i);
            // x cycles through -6, 0 and 6 while z climbs to 299.85.
            o.transform.localPosition = new System.Numerics.Vector3(i % 3 * 6 - 6, 0, i * 0.15f);
            if (i % 4 == 0) o.AddComponent<Spinner>();
            else o.AddComponent<Idle>();
        }
        // Warm up: starts run, lists settle.
        EngineHost.RunFrames(120);
    }

    [Benchmark]
    public void Frame() => EngineLoop.Tick(1f / 60f);
}
