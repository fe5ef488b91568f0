using System.Numerics;
using Canopy.Engine;

namespace Canopy.Content;

public sealed record CastParts(SceneObject player, SceneObject playerModel, SceneObject villians, SceneObject[] chasers);

/// <summary>The runner ("Player" with its model "playerController") and the chasers' group "villians".</summary>
public static class CastBuilder
{
    public static CastParts Build()
    {
        var player = new SceneObject("Player");
        var mover = player.AddComponent<CharacterMover>();
        mover.height = 3.5f;
        mover.radius = 0.79f;
        mover.center = new Vector3(0f, 1.75f, 0f);

        var model = Humanoid.Build("playerController", Characters.Explorer, HumanoidClips.RunnerController(), player);

        var villians = new SceneObject("villians");
        var chaserController = HumanoidClips.ChaserController();
        var big = Humanoid.Build("villainBrute", Characters.ChaserBig, chaserController, villians);
        big.transform.localPosition = new Vector3(-2.2f, 0f, -9f);
        var small = Humanoid.Build("villainSneak", Characters.ChaserSmall, chaserController, villians);
        small.transform.localPosition = new Vector3(2.4f, 0f, -11f);
        var presenter = villians.AddComponent<ChaserPresenter>();
        presenter.chasers = new[] { big, small };
        return new CastParts(player, model, villians, new[] { big, small });
    }
}
