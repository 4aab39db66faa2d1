/*
 * Plays the crafting level through a CraftingFixture: standing on a displayer puts its part in the
 * bag, standing at the dock mounts it, and a complete tank can be entered and driven through the
 * door. Tests set up displayers and stored values first, then call Play or Step, and from there
 * move the player with PutPlayerAt. Some effects are checked straight after a move, while counters
 * and tweens need further steps, with about 60 steps to a second. Unlocks, levels, coins and gifts
 * go through ADataManager, so a test writes those keys before the step that reads them.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Crafting;

public class CraftingFlowTests
{
    /// <summary>
    /// The four pedestals stand at the corners of a 10 by 4 rectangle, and Away lies about 5.8
    /// units from the nearest of them. This lets a test touch one displayer at a time, or leave a
    /// pedestal so that coming back counts as a new touch.
    /// </summary>
    private static readonly Vector3 BaseAt = new(-5f, 0f, -2f);
    private static readonly Vector3 ArmorAt = new(5f, 0f, -2f);
    private static readonly Vector3 ArmorAt2 = new(5f, 0f, 2f);
    private static readonly Vector3 CannonAt = new(-5f, 0f, 2f);
    private static readonly Vector3 Away = new(0f, 0f, -5f);

    [Fact]
    public void Touching_a_second_displayer_replaces_the_carried_part_and_nothing_is_taken_on_the_tank()
    {
        using var f = new CraftingFixture();
        f.AddDisplayer<WheelPart>(BaseAt, "Wheels");
        f.AddDisplayer<ArmorPart>(ArmorAt, "Shell");
        f.Play();

        f.PutPlayerAt(BaseAt);
        Assert.Equal(TankPartType.baseWheelsPart, f.player.CarriedPart()!.tankPartType);
        // Staying on the pedestal takes nothing more, even though the carried part's own volumes touch it too.
        f.Step(10);
        Assert.Equal(1, f.player.bag!.childCount);

        // Moving straight from one pedestal to the other leaves the child count at 1, so the armor
        // took the place of the wheels and was not stacked on them.
        f.PutPlayerAt(ArmorAt);
        Assert.Equal(1, f.player.bag.childCount);
        Assert.Equal(TankPartType.armorPart, f.player.CarriedPart()!.tankPartType);
        // The rotation is compared as an angle because a quaternion and its negation are the same
        // turn but differ component by component.
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(-90f, 0f, 0f), f.player.bag.GetChild(0).localRotation), 2);
        Assert.Equal(new Vector3(1.5f), f.player.bag.GetChild(0).localScale);

        // The player steps away before onTank is set, so the return to BaseAt is a fresh touch
        // made while on the tank. The bag held armor a moment ago and no dock visit came between,
        // yet the check reads false.
        f.PutPlayerAt(Away);
        f.player.onTank = true;
        f.PutPlayerAt(BaseAt);
        Assert.False(f.player.CheckBagFull());
    }

    [Fact]
    public void A_locked_displayer_gives_nothing_until_its_part_is_unlocked()
    {
        using var f = new CraftingFixture();
        var locked = f.AddDisplayer<WheelPart>(BaseAt, "Treads", startPart: false);
        f.Play();
        Assert.True(locked.isLocked);
        f.PutPlayerAt(BaseAt);
        Assert.False(f.player.CheckBagFull());

        // The player leaves first because the part is unlocked while nobody stands there; the
        // later return is then the touch that must fill the bag. The lock state is read only after
        // ResetAllDisplayers has run.
        f.PutPlayerAt(Away);
        locked.SetPartUnlocked();
        f.flow.ResetAllDisplayers();
        Assert.False(locked.isLocked);
        Assert.Equal(1, ADataManager.GetInt("Mission_Progress_TankParts", 0));
        f.PutPlayerAt(BaseAt);
        Assert.True(f.player.CheckBagFull());
    }

    /// <summary>
    /// The two rows sit on either side of the price of 300: 299 coins are one short, and a balance
    /// equal to the price already counts as affordable.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void A_locked_price_is_tinted_by_the_coins_and_an_unlocked_part_shows_its_level_in_stars(int coins, bool affordable)
    {
        using var f = new CraftingFixture();
        ADataManager.SetInt(DataManager.PLAYERCOINS, coins);
        var locked = f.AddDisplayer<WheelPart>(BaseAt, "Treads", startPart: false);
        locked.price = 300;
        locked.iPrice = new SceneObject("iPrice").AddComponent<Image>();
        locked.priceHolder = locked.iPrice.sceneObject;
        var open = f.AddDisplayer<ArmorPart>(ArmorAt, "Shell");
        open.starHolder = new SceneObject("Stars", open.transform);
        // Five stars exist for a level of 3, so a result of 3 cannot come from simply showing them
        // all. The level key is the part name followed by "lvl", which gives "Shelllvl" its three
        // l's.
        for (var i = 0; i < 5; i++) new SceneObject("Star", open.starHolder.transform);
        open.starSetter = StarsSetter.FromChildren(open.starHolder);
        ADataManager.SetInt("Shelllvl", 3);
        f.Step();

        Assert.Equal(affordable ? locked.canBuyColor : locked.cannotBuyColor, locked.iPrice.color);
        Assert.True(locked.priceHolder.activeSelf);
        // Having enough coins does not open the pedestal: the collider is off in both rows, at 300
        // coins too, because the part is still locked.
        Assert.False(locked.colldier!.enabled);
        Assert.Equal(3, open.StarsShown());
        Assert.True(open.colldier!.enabled);
    }

    [Fact]
    public void The_dock_mounts_by_type_replaces_a_part_of_the_same_type_and_counts_types()
    {
        using var f = new CraftingFixture();
        f.AddDisplayer<ArmorPart>(ArmorAt, "ShellA");
        f.AddDisplayer<ArmorPart>(ArmorAt2, "ShellB");
        f.AddDisplayer<WheelPart>(BaseAt, "Wheels");
        f.AddDisplayer<CanonPart>(CannonAt, "Gun");
        f.Play();

        f.PutPlayerAt(ArmorAt);
        f.PutPlayerAt(CraftingFixture.DockPosition);
        Assert.False(f.player.CheckBagFull());
        Assert.Equal(1, f.dock.armorPoint!.childCount);
        Assert.False(f.dock.armorGizmo!.activeSelf);
        Assert.True(f.dock.baseGizmo!.activeSelf);
        // The mounted child and the gizmos are checked at once, but the number text only after ten
        // more steps.
        f.Step(10);
        Assert.Equal("1", f.flow.tNumParts!.text);

        // A second armor part meets an occupied armor point. The old one must go, so the child
        // count and the type count both stay at 1, and only the label tells that ShellB is the one
        // left.
        f.PutPlayerAt(ArmorAt2);
        f.PutPlayerAt(CraftingFixture.DockPosition);
        f.Step(10);
        Assert.Equal(1, f.dock.armorPoint.childCount);
        Assert.Equal("ShellB", f.dock.armorPoint.GetChild(0).GetComponentInChildren<TankParts>()!.label);
        Assert.Equal("1", f.flow.tNumParts.text);
        Assert.False(f.dock.CheckTankFinished());

        f.PutPlayerAt(BaseAt);
        f.PutPlayerAt(CraftingFixture.DockPosition);
        f.PutPlayerAt(CannonAt);
        // Two types are mounted and the cannon is still in the bag, so the tank is not ready. A
        // missing effect object counts as switched off here.
        Assert.False(f.flow.tankReadyVfx?.activeSelf ?? false);
        f.PutPlayerAt(CraftingFixture.DockPosition);
        f.Step(10);
        Assert.Equal("3", f.flow.tNumParts.text);
        Assert.True(f.dock.CheckTankFinished());
        // Complete and within reach of the dock: the enter button and the drive text show.
        Assert.True(f.hud.bEnterTank!.sceneObject.activeSelf);
        Assert.True(f.hud.driveTankText!.activeSelf);
        // The tank stays complete, so the button and text disappear purely because the player has
        // left the dock.
        f.PutPlayerAt(CraftingFixture.StartPosition);
        Assert.False(f.hud.bEnterTank.sceneObject.activeSelf);
        Assert.False(f.hud.driveTankText.activeSelf);
    }

    /// <summary>
    /// Levels 3 to 5 grant the boost for free, giving 15 instead of 9. Levels 2 and 6 pin both ends
    /// of that range, and the last row shows that owning the gift gives 15 outside it.
    /// </summary>
    [Theory]
    [InlineData(1, false, 9f)]
    [InlineData(2, false, 9f)]
    [InlineData(3, false, 15f)]
    [InlineData(5, false, 15f)]
    [InlineData(6, false, 9f)]
    [InlineData(6, true, 15f)]
    public void The_level_reset_sets_the_top_speed_with_the_gift_rule(int level, bool ownsSpeedGift, float speed)
    {
        using var f = new CraftingFixture(level);
        if (ownsSpeedGift) ADataManager.SetInt("Speed", 1);
        f.Step();
        Assert.Equal(speed, f.controller.RUN_SPEED);
        // The pattern is evaluated before the "or", so this reads as level 3 to 5, or owned.
        // "Double" has no owned case: at level 6 with the speed gift it must stay off.
        Assert.Equal(level is >= 3 and < 6 || ownsSpeedGift, f.flow.OnGiftBoost("Speed"));
        Assert.Equal(level is >= 3 and < 6, f.flow.OnGiftBoost("Double"));
    }

    [Fact]
    public void The_level_reset_empties_the_dock_restores_the_door_and_puts_the_player_back_on_foot()
    {
        using var f = new CraftingFixture();
        f.AddDisplayer<ArmorPart>(ArmorAt, "Shell");
        f.Play();
        f.PutPlayerAt(ArmorAt);
        f.PutPlayerAt(CraftingFixture.DockPosition);
        // After this second visit one armor part is on the dock and another in the bag, so the
        // reset has to clear both places.
        f.PutPlayerAt(ArmorAt);
        Assert.True(f.player.CheckBagFull());

        // Each value is moved away from what the reset should restore, such as health 3 against
        // 100, so that the checks below cannot pass on state nobody touched.
        f.door.position = new Vector3(0f, -10f, 12f);
        f.player.onTank = true;
        f.player.health = 3f;
        f.player.humanForm!.SetActive(false);
        f.dock.cannonPoint!.localRotation = Quaternion.Identity;
        f.flow.playerCanMove = false;
        f.flow.canControlTank = true;
        f.player.transform.position = new Vector3(3f, 0f, 40f);

        // Assigning the state runs the reset before the assignment returns, as no step lies
        // between it and the checks.
        f.game.state = Game.States.Home;
        Assert.Equal(CraftingFixture.DoorPosition, f.door.position);
        Assert.False(f.player.CheckBagFull());
        Assert.Equal(0, f.dock.armorPoint!.childCount);
        Assert.True(f.dock.armorGizmo!.activeSelf);
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, f.dock.cannonPoint.localRotation), 2);
        Assert.Same(f.dock.hullwrightPoint, f.tank.transform.parent);
        Assert.Empty(f.tank.t);
        Assert.Equal(CraftingFixture.StartPosition, f.player.transform.position);
        Assert.False(f.player.onTank);
        Assert.True(f.player.humanForm.activeSelf);
        Assert.Equal((100f, true), (f.player.health, f.player.isAlive));
        Assert.Equal((true, false), (f.flow.playerCanMove, f.flow.canControlTank));
        Assert.False(f.hud.progressBar!.activeSelf);
        Assert.True(f.hud.bEnterTank!.interactable);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]   // the hint teaches the first level only
    public void The_door_sequence_blocks_movement_until_the_tank_is_through_then_hands_over_control(int level, bool hint)
    {
        using var f = new CraftingFixture(level);
        f.AddDisplayer<WheelPart>(BaseAt, "Wheels");
        f.AddDisplayer<ArmorPart>(ArmorAt, "Shell");
        f.AddDisplayer<CanonPart>(CannonAt, "Gun");
        f.Play();
        // The bag carries one part at a time, so every part needs its own trip to the dock.
        foreach (var at in new[] { BaseAt, ArmorAt, CannonAt })
        {
            f.PutPlayerAt(at);
            f.PutPlayerAt(CraftingFixture.DockPosition);
        }
        f.Step(10);
        Assert.True(f.dock.CheckTankFinished());
        Assert.Equal((true, false), (f.flow.playerCanMove, f.flow.canControlTank));

        // The button locks immediately, while the change to the tank is checked 63 steps later. In
        // between and through the door sequence both control flags stay false, so neither the
        // walker nor the tank can be steered.
        f.player.EnterTank();
        Assert.False(f.hud.bEnterTank!.interactable);
        f.Step(63);
        Assert.True(f.player.onTank);
        Assert.False(f.player.humanForm!.activeSelf);
        Assert.Same(f.player.tankForm, f.tank.transform.parent);
        Assert.Equal((false, false), (f.flow.playerCanMove, f.flow.canControlTank));

        // The door sinks (1.5 s), then the player carries the tank 15 units through it (1 s).
        f.Step(92);
        Assert.Equal(-10f, f.door.position.Y, 2);
        Assert.Equal((false, false), (f.flow.playerCanMove, f.flow.canControlTank));
        f.Step(62);
        Assert.Equal(CraftingFixture.DockPosition.Z + 15f, f.player.transform.position.Z, 2);
        Assert.Equal((true, true), (f.flow.playerCanMove, f.flow.canControlTank));
        Assert.True(f.tank.canAim);
        Assert.Equal(hint, f.hud.tuto!.activeSelf);
        Assert.True(f.hud.progressBar!.activeSelf);
        Assert.False(f.hud.bossindicator!.activeSelf);

        // The door rises back, the hint goes after 3 s.
        f.Step(185);
        Assert.True(Vector3.Distance(CraftingFixture.DoorPosition, f.door.position) < 1e-4f);
        Assert.False(f.hud.tuto.activeSelf);
    }

    [Fact]
    public void Health_loss_ends_the_level_once_and_later_hits_change_nothing()
    {
        using var f = new CraftingFixture();
        f.Play();
        // Two hits of 0.5 take health from 1 to exactly 0, with no rounding. The third must leave
        // it at 0 and not log, hence two log entries for three hits.
        f.player.health = 1f;
        f.player.TakeDamage(0.5f);
        Assert.Equal(Game.States.Playing, f.game.state);
        f.player.TakeDamage(0.5f);
        Assert.Equal(Game.States.Lose, f.game.state);
        Assert.False(f.player.isAlive);
        f.player.TakeDamage(0.5f);
        Assert.Equal(0f, f.player.health);
        Assert.Equal(2, f.kit.log.Count("Player is taking daamage ! "));
    }
}
