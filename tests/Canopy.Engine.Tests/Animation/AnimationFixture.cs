using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.Animation;

/// <summary>A small model built from named parts, and clips whose poses are easy to read back.</summary>
internal static class AnimationFixture
{
    public static readonly Vector3 BodyRest = new(0f, 1f, 0f);

    /// <summary>model ─ body ─ arm; model ─ hips ─ leg ─ toe.</summary>
    public static SceneObject Model(string name = "model", SceneObject? template = null)
    {
        var model = template ?? new SceneObject(name);
        var body = SceneObject.CreateChild(model, "body", BodyRest);
        var arm = SceneObject.CreateChild(body, "arm", new Vector3(0.5f, 0f, 0f));
        arm.transform.localRotation = MathX.Euler(0f, 90f, 0f);
        arm.transform.localScale = new Vector3(2f, 2f, 2f);
        var hips = SceneObject.CreateChild(model, "hips");
        var leg = SceneObject.CreateChild(hips, "leg");
        SceneObject.CreateChild(leg, "toe");
        return model;
    }

    public static Transform Part(SceneObject model, string path) => model.transform.Find(path)!;

    /// <summary>Moves "body" along x by the clip time: the pose shows where the clip is.</summary>
    public static AnimationClip Slide(float length = 2f, bool loop = true, string name = "slide")
        => new(name, length, loop, new[] { "body" }, static (p, t) => p.SetPosition(0, new Vector3(t, 0f, 0f)));

    /// <summary>Holds "body" at a fixed x offset.</summary>
    public static AnimationClip Hold(string name, float x, float length)
        => new(name, length, true, new[] { "body" }, (p, _) => p.SetPosition(0, new Vector3(x, 0f, 0f)));

    public static AnimatorController Controller(params (string state, AnimationClip? clip)[] states)
    {
        var c = new AnimatorController("test");
        foreach (var (state, clip) in states) c.AddState(state, clip);
        return c;
    }

    public static Animator AnimatorOn(SceneObject model, AnimatorController controller)
    {
        var a = model.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    public static float BodyX(SceneObject model) => Part(model, "body").localPosition.X;
}
