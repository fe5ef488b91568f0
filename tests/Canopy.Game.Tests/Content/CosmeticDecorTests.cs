using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Content;

/// <summary>
/// A headless run skips the decor's animation and flights; that is only sound while nothing in the
/// game can touch or read a piece of decor.
/// </summary>
public sealed class CosmeticDecorTests : GameTest
{
    [Fact]
    public void No_decor_prefab_carries_a_collider_and_every_animated_one_is_cosmetic()
    {
        var holder = SceneObject.CreateTemplate("holder");
        foreach (var name in DecorPrefabs.Names)
        {
            var decor = DecorPrefabs.Resolve(name, holder)!;
            Assert.True(decor.GetComponentsInChildren<Collider>(true).Length == 0, $"decor '{name}' has a collider");
            foreach (var animator in decor.GetComponentsInChildren<Animator>(true))
                Assert.True(animator.cosmetic, $"the animator of decor '{name}' is not marked cosmetic");
        }
    }
}
