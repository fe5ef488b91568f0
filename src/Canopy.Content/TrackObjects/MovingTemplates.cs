using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// The obstacles that charge: a <see cref="MovingObstacle"/> on the root moves the child "movingMesh",
/// which carries the hit box (named so, for the runner's front-hit rule) and, for an animal, the model
/// "movingMesh/obstacle" with its animator, and its running sound.
/// </summary>
internal static class MovingTemplates
{
    public static SceneObject Animal(TrackObjectFootprint f, AudioClip? runningSound)
    {
        var root = Root(f, movingObstacleTypes.Single, runningSound);
        var model = AnimalModels.Build(f.type, root.transform.Find("movingMesh")!.sceneObject, "obstacle");
        // It runs at the runner, who comes from -z.
        model.transform.localRotation = MathX.Euler(0f, 180f, 0f);
        return root;
    }

    public static SceneObject Trail(TrackObjectFootprint f, int colour, int bales, AudioClip? runningSound)
    {
        var root = Root(f, movingObstacleTypes.Trail, runningSound);
        ObstacleTemplates.BaleRow(root.transform.Find("movingMesh")!.sceneObject, colour, bales, rolling: true);
        return root;
    }

    private static SceneObject Root(TrackObjectFootprint f, movingObstacleTypes kind, AudioClip? runningSound)
    {
        var root = TemplateKit.Root(f);
        TemplateKit.AddColliders(root, f);
        var obstacle = root.AddComponent<MovingObstacle>();
        obstacle.type = kind;
        if (runningSound != null)
        {
            // The obstacle starts it when placed and swells it as it nears; copies share the clip.
            var source = root.transform.Find("movingMesh")!.sceneObject.AddComponent<AudioSource>();
            source.clip = runningSound;
            source.loop = true;
            source.playOnAwake = false;
            source.volume = 0f;
        }
        return root;
    }
}
