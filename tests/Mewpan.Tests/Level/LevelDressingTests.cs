using System.Numerics;
using Kiln.Rendering;

namespace Mewpan.Tests.Level;

/// <summary>What the level puts on its cats and how its hint line behaves at the ends of a charge.</summary>
public sealed class LevelDressingTests
{
    [Fact]
    public void A_level_cat_wears_its_clothing_in_its_growth_shape_and_an_undressed_cat_wears_none()
    {
        using var w = new LevelWorld();
        var player = GameData.player_data;
        var dressed = player.FindCat(player.select_cat[0])!;
        dressed.wear_cloth_serial_no = "3001";
        dressed.group_value = 45; // of 100: halfway between the 30 % and 60 % stages, thin 75
        player.FindCat(player.select_cat[1])!.wear_cloth_serial_no = CatObjectData.NoClothe;
        w.Restart(1, 27);

        var cat = w.Game.cats[0];
        var clothes = cat.GetComponentInChildren<CatClothes>()!;
        Assert.Equal("3001", clothes.cur_clothe);
        var cloth = clothes.clothe_renderer!;
        var body = clothes.renderer!;
        Assert.Equal((75f, 0f), (body.GetBlendShapeWeight(0), body.GetBlendShapeWeight(1)));
        Assert.Equal((75f, 0f), (cloth.GetBlendShapeWeight(0), cloth.GetBlendShapeWeight(1)));
        // Bound to the cat's own skeleton, so it follows every animation of the cat.
        Assert.All(cloth.bones, b => Assert.Contains(b, body.bones));
        Assert.Same(clothes.transform.parent, clothes.clothe!.parent);

        var bare = w.Game.cats[1].GetComponentInChildren<CatClothes>()!;
        Assert.Null(bare.cur_clothe);
        Assert.Null(bare.clothe);
    }

    [Fact]
    public void The_hint_line_starts_in_the_pan_follows_the_charge_within_its_reach_and_vanishes_on_release()
    {
        using var w = new LevelWorld(level: 30);
        var g = w.Game;
        var line = g.vfx_line!;
        w.Until(() => g.can_control && g.state == GameState.GAME_JUMP && w.Hud.touchable, "control in the jump phase");
        // The food came from its park point far away: it must be shown (and aimed from) its pan at once.
        var centre = g.pot_colliders[0].pot_center.position;
        for (int i = 0; i < 3; i++)
        {
            w.Frames(1);
            Assert.True(Vector3.Distance(centre, g.food!.transform.position) < 0.05f, $"frame {i}: food drawn at {g.food.transform.position}");
        }
        w.Hud.OnTouchBegin();
        w.Frames(20);
        var food = g.food!.transform.position;
        var aimed = food + g.flydir * g.charge_value;
        Assert.True(Vector3.Distance(centre, food) < 0.2f, $"charging food at {food}");
        Assert.False(line.IsParked);
        Assert.True(line.lineRenderer!.enabled);
        // Drawn this frame or the one before, whichever ran first.
        Assert.True(Vector3.Distance(aimed, line.points[^1]) <= GameData.PotChargeSpeed / 60f + 1e-3f, $"a short charge ends at {line.points[^1]}, aimed {aimed}");

        // Held to the ceiling the aim runs far past the next pot; the drawn line stops at its reach.
        while (g.charge_value < GameData.PotChargeMax)
        {
            w.Frames(1);
        }
        w.Frames(1);
        var reach = new Vector2(line.points[^1].X - line.points[0].X, line.points[^1].Z - line.points[0].Z).Length();
        Assert.True(g.charge_value * new Vector2(g.flydir.X, g.flydir.Z).Length() > line.maxLength, "the full charge aims beyond the reach");
        Assert.True(Math.Abs(reach - line.maxLength) < 1e-3f, $"drawn reach {reach}, limit {line.maxLength}");

        // The release parks the line's start and moves its end to the landing: nothing is drawn.
        w.Hud.OnTouchEnd();
        w.Frames(2);
        Assert.True(line.IsParked);
        Assert.False(line.lineRenderer.enabled);
    }

    [Fact]
    public void Every_landing_has_its_sound_the_flick_the_pan_and_the_plate()
    {
        using var w = new LevelWorld(level: 1);
        var g = w.Game;
        var heard = new List<string>();
        void Listen(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                w.Frames(1);
                if (heard.Count == 0 || heard[^1] != LevelSound.LastCue)
                {
                    heard.Add(LevelSound.LastCue);
                }
            }
        }
        // A good (not perfect) throw: the perfect chime would cover the pan's own sound.
        w.ThrowToNextPot(error: 0.25f);
        Listen(1);
        Assert.Equal(GameSounds.Toss, heard[^1]);
        w.Until(() =>
        {
            Listen(1);
            return g.state == GameState.GAME_ROUND && g.can_control;
        }, "the feeding phase");
        Assert.Contains(GameSounds.Catch, heard);

        heard.Clear();
        w.Hud.OnTouchBegin();
        w.Hud.OnTouchEnd();
        w.Until(() => g.state == GameState.GAME_THROW && w.Hud.state == 2, "the feeding bar");
        w.Hud.mark_x = w.Hud.zone_x + w.Hud.zone_width / 2 - w.Hud.mark_width / 2;
        w.Hud.OnTouchBegin();
        w.Hud.OnTouchEnd();
        w.Until(() =>
        {
            Listen(1);
            return g.Ended == true;
        }, "the won level", 900);
        // Flicked, clinked on the plate, then the fed cat's chime.
        Assert.Equal(new[] { GameSounds.Toss, GameSounds.Plate, GameSounds.Perfect }, heard.Where(c => c is GameSounds.Toss or GameSounds.Plate or GameSounds.Perfect).Distinct().ToArray());
    }

    [Fact]
    public void Food_over_cooking_under_a_held_charge_takes_the_aim_down_with_the_level()
    {
        using var w = new LevelWorld(level: 1);
        var g = w.Game;
        w.Until(() => g.can_control && g.state == GameState.GAME_JUMP && w.Hud.touchable, "control in the jump phase");
        w.Hud.OnTouchBegin();
        w.Frames(10);
        Assert.True(g.vfx_line!.lineRenderer!.enabled);
        g.food!.food_modle!.change_time = 0.05f;
        w.Until(() => g.Ended == false, "the lost level", 300);
        Assert.False(g.is_start);
        Assert.False(g.vfx_line.lineRenderer.enabled);
        Assert.True(g.vfx_charge!.transform.position.X > 10000 && g.vfx_charge_redpoint!.transform.position.X > 10000, "the charge effects are parked");
    }
}
