/*
 * Tests how the pet follows and bobs, first with a bare pet and hero in an empty world, then in a
 * booted run. Follower builds the bare pair, and ticking the world moves the pet. SmoothDamp is
 * static, so its edge cases are called directly, with the velocity carried from call to call by
 * reference. The run test goes through spawn, death, revival and the return home in that order,
 * each step needing the one before.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Pets;

namespace Stonewalk.Game.Tests.Pets;

/// <summary>The pet's follow and bob, and the pet in a run: spawned at the hero, hidden while he lies dead.</summary>
public sealed class PetControllerTests : BootTest
{
    /// <summary>
    /// The pet is placed at its follow offset from a hero who has not been moved, so it starts on
    /// its target and any movement seen is the bob alone.
    /// </summary>
    private (PetController Pet, GameObject Hero) Follower(bool canFloat = true)
    {
        GameObject hero = World.CreateObject("Hero");
        GameObject go = World.CreateObject("Pet");
        PetController pet = go.AddComponent<PetController>();
        pet.playerTransform = hero.Transform;
        pet.SetCanFloat(canFloat);
        go.Transform.Position = pet.followOffset;
        return (pet, hero);
    }

    [Fact]
    public void A_floating_pet_at_rest_bobs_by_its_amplitude_with_a_period_of_two_pi_over_its_speed_at_any_frame_rate()
    {
        // Runs at 60 and at 15 frames a second; a bob that advanced per frame instead of per
        // second would pass at one rate at most.
        foreach (float step in new[] { 1f / 60, 1f / 15 })
        {
            (PetController pet, GameObject hero) = Follower();
            var ys = new List<(double T, float Y)>();
            for (int i = 0; i < (int)(20 / step); i++)
            {
                World.Tick(step);
                ys.Add((World.Time.TimePrecise, pet.Transform.Position.Y));
            }

            Assert.InRange(ys.Max(p => p.Y), 0.29f, 0.3001f);
            Assert.InRange(ys.Min(p => p.Y), -0.3001f, -0.29f);
            Assert.False(pet.isMoving);

            // Upward zero crossings come one period apart.
            var ups = new List<double>();
            for (int i = 1; i < ys.Count; i++)
            {
                if (ys[i - 1].Y < 0 && ys[i].Y >= 0)
                {
                    ups.Add(ys[i].T);
                }
            }

            // The period is 2π / 1.2, about 5.24 seconds, so 20 seconds hold several crossings.
            // Each crossing is known only to the frame, hence the tolerance of one and a half
            // steps.
            Assert.InRange(ups[^1] - ups[^2], 2 * Math.PI / 1.2 - step * 1.5, 2 * Math.PI / 1.2 + step * 1.5);
            // Removes this pair before the next frame rate is tried; the tick lets the destruction
            // take effect.
            GameObject.Destroy(pet.GameObject);
            GameObject.Destroy(hero);
            World.Tick(step);
        }
    }

    [Fact]
    public void While_it_moves_faster_than_the_threshold_the_bob_is_the_moving_amplitude()
    {
        (PetController pet, GameObject hero) = Follower();
        float peak = 0;
        for (int i = 0; i < 60 * 12; i++)
        {
            // Moves the hero 3 units a second. The first two seconds are left out of the peak,
            // while the pet gets up to speed.
            hero.Transform.Position += new Vector3(3f / 60, 0, 0);
            World.Tick(1f / 60);
            if (i > 60 * 2)
            {
                Assert.True(pet.isMoving);
                peak = Math.Max(peak, Math.Abs(pet.CurrentBob));
            }
        }

        Assert.InRange(peak, 0.14f, 0.1501f);
        // The target is 1.5 behind the hero. The pet may trail it by up to 0.8 but not run ahead.
        Assert.InRange(pet.Transform.Position.X - (hero.Transform.Position.X - 1.5f), -0.8f, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(1f / 60, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1f / 60, -1f)]
    public void A_frame_time_or_smooth_time_of_zero_keeps_every_value_finite(float dt, float smoothTime)
    {
        // Starts from a NaN velocity, which would otherwise pass from frame to frame through the
        // ref parameter.
        var velocity = new Vector3(float.NaN, 1, 0);
        Vector3 p = PetController.SmoothDamp(new Vector3(3, 1, 0), new Vector3(-1.5f, 0, 0), ref velocity, smoothTime, 8, dt);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(velocity.X) && float.IsFinite(velocity.Y));

        // Exactly on the target with no time passing: the overshoot guard once divided by the frame time.
        velocity = Vector3.Zero;
        p = PetController.SmoothDamp(new Vector3(-1.5f, 0, 0), new Vector3(-1.5f, 0, 0), ref velocity, smoothTime, 8, dt);
        Assert.Equal(new Vector3(-1.5f, 0, 0), p);
        Assert.Equal(Vector3.Zero, velocity);
    }

    [Fact]
    public void The_follow_is_capped_at_its_speed_and_never_overshoots()
    {
        var velocity = Vector3.Zero;
        Vector3 p = new(20, 0, 0);
        float last = p.X;
        for (int i = 0; i < 600; i++)
        {
            p = PetController.SmoothDamp(p, Vector3.Zero, ref velocity, 0.2f, 8, 1f / 15);
            // At speed 8 and 15 frames a second a step is about 0.53; the factor 1.6 allows up to
            // about 0.85.
            Assert.True(last - p.X <= 8f / 15 * 1.6f + 1e-4f, $"step {last - p.X}");
            // The pet comes from the positive side towards 0, so a negative X would be an
            // overshoot.
            Assert.True(p.X >= 0);
            last = p.X;
        }

        Assert.Equal(0, p.X, 3);
    }

    [Fact]
    public void In_a_run_the_equipped_pet_appears_at_the_heros_spawn_point_follows_him_and_hides_while_he_lies_dead()
    {
        File.WriteAllText(SavePath, SaveCodec.Encode(new SaveData { ownedPetIDs = { "owl" }, currentPetID = "owl" }));
        Boot();
        Maps.CreateGame(1, 1);
        TickUntil(() => Hero is not null && Run?.pet is not null);
        PetController pet = Run!.pet!;
        Assert.Equal("Pet owl(Clone)", pet.Name);
        Assert.Equal(Hero!.Transform.Position, pet.Transform.Position);

        RunFor(6);
        Vector3 target = Hero.Transform.Position + pet.followOffset;
        Assert.InRange(Vector3.Distance(pet.Transform.Position, target), 0, 1.0f);

        Hero.TakeDamage(1e9f, DamageType.True);
        Tick();
        Assert.False(pet.GameObject.ActiveSelf);

        Assert.True(Hero.TryReviveFromReward());
        Assert.True(pet.GameObject.ActiveSelf);
        // The speed from before the death must be gone, or the pet would lurch on its return.
        Assert.Equal(Vector3.Zero, pet.currentVelocity);

        Maps.ReturnHome();
        Tick();
        Assert.True(pet.IsDestroyed);
        Assert.Equal("Home Pet owl(Clone)", Session.Home.ShownPet!.Name);
    }

    [Fact]
    public void Without_a_hero_the_pet_says_so_and_switches_itself_off()
    {
        GameObject go = World.CreateObject("Pet");
        PetController pet = go.AddComponent<PetController>();
        Tick();

        // No hero exists in this world, so the first tick has to disable the component and log the
        // error.
        Assert.False(pet.Enabled);
        Assert.True(Logged.Has(LogLevel.Error, "PetController: 未找到 PlayerController.Instance，请确保场景中存在玩家对象。"));
    }
}
