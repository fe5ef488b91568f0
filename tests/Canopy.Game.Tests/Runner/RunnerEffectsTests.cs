/*
 * Checks how the runner turns an effect kind into a visible copy: which template is picked, where
 * the copy appears, how many may be alive, how long one lives and what a quick score awards. Tests
 * build the scene through the base class, put small templates into `runner.effetcs`, call the
 * runner, then read the children of the effects root or the camera. Templates are matched by the
 * `ID` on their effect component, so the array must be filled before the call.
 */
using System.Numerics;
using Canopy.Engine;
using static Canopy.Game.Controller;

namespace Canopy.Game.Tests.Runner;

public sealed class RunnerEffectsTests : RunnerTest
{
    /// <summary>
    /// Derives both the object name and the effect ID from `id`, so a copy can be recognised by
    /// name: "puff" gives "puffFx(Clone)". A `life` of zero or less gives the copy the default
    /// lifetime of 0.5 s.
    /// </summary>
    private static SceneObject Template(string id, float life = 0f)
    {
        var t = SceneObject.CreateTemplate(id + "Fx");
        var fx = t.AddComponent<EffetcController>();
        fx.ID = id;
        fx.customDestroyTime = life;
        return t;
    }

    private Transform Root => effetcsRoot.transform;

    /// <summary>
    /// The numbers are x offset, absolute height and z offset. With the runner at (6, 0.2, 40), a
    /// height of 3.2 is 3 above it and the quick score lands at 4.2 and z 40 + 15 = 55. The landing
    /// puff's height of 1 does not depend on the runner's.
    /// </summary>
    [Theory]
    [InlineData(EffetcType.LandingPuff, "puff", 0f, 1f, 0f)]
    [InlineData(EffetcType.PointPickup, "point", 0f, 3.2f, 0f)]
    [InlineData(EffetcType.DeathPuff, "death", 0f, 3.2f, 3f)]
    [InlineData(EffetcType.StumplePuff, "stumple", 0f, 3.2f, 0f)]
    [InlineData(EffetcType.PowerupPickUp, "powerup", 0f, 3.2f, 0f)]
    [InlineData(EffetcType.QuicScore, "quickscore", 0f, 4.2f, 15f)]
    public void Each_kind_spawns_its_template_at_its_place_relative_to_the_runner(EffetcType kind, string id, float dx, float y, float dz)
    {
        Build();
        runner.enabled = false;
        player.transform.position = new Vector3(6f, 0.2f, 40f);
        // The lookup must pass over a foreign ID and a null entry and still yield exactly one
        // copy.
        runner.effetcs = new[] { Template("other"), Template(id), null };

        runner.doAnEffect(kind);

        Assert.Equal(1, Root.childCount);
        var copy = Root.GetChild(0);
        Assert.Equal(id + "Fx(Clone)", copy.name);
        var p = copy.position;
        Assert.Equal(6f + dx, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(40f + dz, p.Z, 4);
        Assert.Equal(Quaternion.Identity, copy.rotation);
    }

    [Fact]
    public void None_or_a_kind_without_a_template_spawns_nothing()
    {
        Build();
        runner.effetcs = new[] { Template("puff"), new SceneObject("no effect component") };

        runner.doAnEffect(EffetcType.None);
        runner.doAnEffect(EffetcType.DeathPuff);

        Assert.Equal(0, Root.childCount);
    }

    [Fact]
    public void Several_templates_of_one_kind_each_move_the_point_and_the_last_is_used()
    {
        Build();
        runner.enabled = false;
        var second = Template("stumple");
        runner.effetcs = new[] { Template("stumple"), second };

        runner.doAnEffect(EffetcType.StumplePuff);

        var copy = Root.GetChild(0);
        Assert.Equal("stumpleFx(Clone)", copy.name);
        // Each match adds its 3 units to the same point before the copy is placed, so two
        // templates give 6 where one gives 3.
        Assert.Equal(P.Y + 6f, copy.position.Y, 4);
    }

    [Fact]
    public void With_five_effects_alive_only_a_quick_score_is_still_spawned()
    {
        Build();
        // Long lifetimes keep the first five copies alive, so the count stays at the limit for the
        // next two calls.
        runner.effetcs = new[] { Template("puff", 10f), Template("quickscore", 10f) };
        for (int i = 0; i < 5; i++) runner.doAnEffect(EffetcType.LandingPuff);
        Assert.Equal(5, Root.childCount);

        runner.doAnEffect(EffetcType.LandingPuff);
        Assert.Equal(5, Root.childCount);

        runner.doAnEffect(EffetcType.QuicScore);
        Assert.Equal(6, Root.childCount);
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-1f, 0.5f)]
    public void An_effect_vanishes_after_its_lifetime_and_its_copy_serves_the_next_effect(float customDestroyTime, float life)
    {
        Build();
        runner.enabled = false;
        runner.effetcs = new[] { Template("puff", customDestroyTime) };
        runner.doAnEffect(EffetcType.LandingPuff);
        var copy = Root.GetChild(0).sceneObject;

        // The checks bracket the end of life: for 0.5 s they fall at 0.44 s and 0.54 s, or 22 and
        // 27 frames. An expired copy is switched off and leaves the root but is not destroyed,
        // which is what makes reuse possible.
        Seconds(life - 0.06f);
        Assert.True(copy.activeInHierarchy);
        Seconds(0.1f);
        Assert.False(copy.activeInHierarchy);
        Assert.Equal(0, Root.childCount);

        // The next puff is the same copy again, shown at the runner for a whole lifetime.
        runner.doAnEffect(EffetcType.LandingPuff);
        Assert.Same(copy, Root.GetChild(0).sceneObject);
        Assert.True(copy.activeInHierarchy);
        // A timer left over from the first use would end the reused copy too early, so the whole
        // bracket is repeated.
        Seconds(life - 0.06f);
        Assert.True(copy.activeInHierarchy);
        Seconds(0.1f);
        Assert.False(copy.activeInHierarchy);
    }

    [Fact]
    public void An_effect_copy_not_kept_by_the_runner_is_destroyed_after_its_lifetime()
    {
        Build();
        // Instantiated directly, so the runner does not hold this copy for reuse; on expiry it is
        // destroyed rather than switched off.
        var copy = SceneObject.Instantiate(Template("puff", 0.3f), Vector3.Zero, Quaternion.Identity);

        Seconds(0.25f);
        Assert.True(copy.IsAlive());
        Seconds(0.1f);
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void A_quick_score_awards_a_random_bonus_and_shows_only_its_number()
    {
        Build(hubExtras: o => o.AddComponent<Achievements>());
        var score = hubObject.GetComponent<Achievements>()!;
        var template = Template("quickscore", 10f);
        var group = SceneObject.CreateChild(template, "pointsGroup");
        foreach (var n in new[] { "5", "10", "20", "50" }) SceneObject.CreateChild(group, n);
        runner.effetcs = new[] { template };

        var seen = new HashSet<int>();
        // With even odds, the chance that forty draws miss one of the four bonuses is about 4 ×
        // 0.75^40, or 0.00004. Quick scores are exempt from the limit of five, so copies pile up
        // and the newest is the last child.
        for (int i = 0; i < 40; i++)
        {
            int before = score.currentScore;
            runner.doAnEffect(EffetcType.QuicScore);
            int award = score.currentScore - before;
            seen.Add(award);

            var shown = Root.GetChild(Root.childCount - 1).Find("pointsGroup")!;
            for (int c = 0; c < shown.childCount; c++)
            {
                var child = shown.GetChild(c).sceneObject;
                Assert.Equal(child.name == award.ToString(), child.activeSelf);
            }
        }
        Assert.Equal(new HashSet<int> { 5, 10, 20, 50 }, seen);
    }

    [Fact]
    public void A_locked_score_gets_no_quick_score_but_the_effect_still_shows()
    {
        Build(hubExtras: o => o.AddComponent<Achievements>());
        var score = hubObject.GetComponent<Achievements>()!;
        // The lock stops only the award; the copy is spawned regardless.
        score.scoresLock = true;
        runner.effetcs = new[] { Template("quickscore") };

        runner.doAnEffect(EffetcType.QuicScore);

        Assert.Equal(0, score.currentScore);
        Assert.Equal(1, Root.childCount);
    }

    [Fact]
    public void The_point_sparkle_also_ends_under_the_effects_root()
    {
        Build();
        runner.effetcs = new[] { Template("point") };

        runner.doAnEffect(EffetcType.PointPickup);

        Assert.Equal(1, Root.childCount);
    }

    [Fact]
    public void The_camera_effect_appears_just_below_and_ahead_of_the_camera()
    {
        Build();
        // A template without the effect component is skipped rather than breaking the lookup.
        runner.effetcs = new[] { Template("cameraExplosion"), new SceneObject("plain"), Template("puff") };

        runner.doAnCameraEffect();

        var cam = cameraObject.transform;
        Assert.Equal(1, cam.childCount);
        var copy = cam.GetChild(0);
        Assert.Equal("cameraExplosionFx(Clone)", copy.name);
        Assert.Equal(new Vector3(0f, -1f, 3f), copy.localPosition);
    }

    [Fact]
    public void A_stumble_at_the_border_during_the_chase_ends_the_run_with_its_effects()
    {
        Build();
        KeyValueStore.SetInt("tutorial", 1);
        Play();
        runner.effetcs = new[] { Template("stumple"), Template("death") };
        chase.onEnterState = new EventList();
        chase.doOnEnter();
        Settle();

        // The first tap moves the runner from the middle to the left lane, and 0.4 s lets that
        // move finish. The second pushes against the border, a stumble that ends the run during
        // the chase and leaves only the death effect under the root.
        Tap(Key.A);
        Seconds(0.4f);
        Tap(Key.A);

        Assert.True(runner.isGameOver);
        Assert.Equal(1, Root.childCount);
        Assert.Equal("deathFx(Clone)", Root.GetChild(0).name);
    }
}
