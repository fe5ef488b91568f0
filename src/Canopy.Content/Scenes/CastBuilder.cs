/*
 * Builds the runner and the two chasers as scene objects and hands them on in one record. The
 * runner is a mover object with an animated model, and the chasers share a group. HubBuilder and
 * FlowBuilder then wire them, so Build must run first.
 */
using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The order of chasers matters: HubBuilder takes index 0 (the big one) for villain1Animator and
/// index 1 for villain2Animator.
/// </summary>
public sealed record CastParts(SceneObject player, SceneObject playerModel, SceneObject villians, SceneObject[] chasers, AnimatorController runnerClips);

/// <summary>The runner ("Player" with its model "playerController") and the chasers' group "villians".</summary>
public static class CastBuilder
{
    public static CastParts Build()
    {
        var player = new SceneObject("Player");
        var mover = player.AddComponent<CharacterMover>();
        mover.height = 3.5f;
        mover.radius = 0.79f;
        // Half the height, so the shape spans y = 1.75 - 1.75 = 0 to 3.5 and stands on the
        // object's origin; change both together.
        mover.center = new Vector3(0f, 1.75f, 0f);

        var runnerClips = HumanoidClips.RunnerController();
        var model = Humanoid.Build("playerController", Characters.Explorer, runnerClips, player);
        // What the runner's contacts come through: a kinematic body and a trigger capsule on the model.
        var body = model.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = model.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.center = new Vector3(0f, 1.75f, 0.04f);
        capsule.radius = 0.79f;
        capsule.height = 3.5f;
        capsule.direction = CapsuleAxis.Y;
        model.AddComponent<ColliderTrigger>();

        var villians = new SceneObject("villians");
        var chaserController = HumanoidClips.ChaserController();
        var big = Humanoid.Build("villainBrute", Characters.ChaserBig, chaserController, villians);
        big.transform.localPosition = new Vector3(-2.4f, 0f, -5.5f);
        var small = Humanoid.Build("villainSneak", Characters.ChaserSmall, chaserController, villians);
        small.transform.localPosition = new Vector3(2.4f, 0f, -7f);
        // Must sit on the group itself, where HubBuilder and FlowBuilder look it up without a null
        // check.
        var presenter = villians.AddComponent<ChaserPresenter>();
        presenter.chasers = new[] { big, small };
        return new CastParts(player, model, villians, new[] { big, small }, runnerClips);
    }
}
