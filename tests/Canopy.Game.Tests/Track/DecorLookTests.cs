using System.Numerics;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Track;

/// <summary>
/// Switched-on decor turns to face the runner; with nothing drawn that turn is skipped, which is only
/// sound for decor that nothing can touch. So a piece carrying a collider (at or below it) keeps
/// turning either way, and the game's own animated decor never carries one.
/// </summary>
public sealed class DecorLookTests : GameTest
{
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]    // something can touch it: it turns though nothing is drawn
    [InlineData(false, false, false)]  // only seen, and nothing drawn: it stands still
    public void Decor_faces_the_runner_unless_nothing_is_drawn_and_nothing_can_touch_it(bool drawing, bool collider, bool turns)
    {
        var player = new SceneObject("Player");
        player.transform.position = new Vector3(0f, 0f, 40f);
        var piece = new SceneObject("palm");
        piece.SetActive(false);
        piece.transform.position = new Vector3(10f, 0f, 50f);
        if (collider) SceneObject.CreateChild(piece, "trunk").AddComponent<BoxCollider>();
        var decor = piece.AddComponent<DecorAnimation>();
        decor.trackID = "seg";
        piece.SetActive(true);
        decor.play();
        try
        {
            Application.isDrawing = drawing;
            EngineHost.RunFrames(3, 0.02f);
            Assert.Equal(turns, decor.transform.rotation != Quaternion.Identity);
        }
        finally { Application.isDrawing = true; }
    }

    [Fact]
    public void Every_animated_decor_of_the_game_s_segments_is_only_seen()
    {
        var builder = new SegmentTemplateBuilder { prefabs = DecorPrefabs.Resolve, placeholderSettings = PlaceholderSettings.Apply };
        int animated = 0;
        foreach (var segment in SegmentLibrary.LoadEmbedded().segments)
        {
            var template = builder.Build(segment);
            foreach (var decor in template.GetComponentsInChildren<DecorAnimation>(true))
            {
                animated++;
                Assert.True(decor.GetComponentsInChildren<Collider>(true).Length == 0,
                    $"the animated decor '{decor.name}' of segment '{segment.ID}' carries a collider");
            }
        }
        Assert.True(animated > 0, "no segment has animated decor: the check above proved nothing");
    }
}
