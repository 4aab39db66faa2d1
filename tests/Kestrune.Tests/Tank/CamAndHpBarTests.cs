/*
 * Tests two pieces of the tank view. Cam chooses between a follow and a skins virtual camera by
 * changing priorities, and the CameraBrain on the same object moves to the highest one on the next
 * step and also carries the shake. HpBar has a front fill that tweens to the new health share and
 * a trailing fill that catches up later. Time is counted in frames of a sixtieth of a second, so
 * step counts translate directly into tween progress.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Tests.Tanks;

public class CamAndHpBarTests
{
    private static Cam Rig(out VirtualCamera follow, out VirtualCamera skins)
    {
        var camObj = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        var camera = camObj.AddComponent<Camera>();
        // Without a blend the brain jumps to the new view, which lets a test compare positions
        // after a single step.
        camObj.AddComponent<CameraBrain>().blendTime = 0f;
        var cam = camObj.AddComponent<Cam>();
        cam.krCamera = camera;
        follow = new SceneObject("Follow").AddComponent<VirtualCamera>();
        follow.transform.position = new Vector3(0f, 10f, -8f);
        follow.priority = 10;
        skins = new SceneObject("Skins").AddComponent<VirtualCamera>();
        skins.transform.position = new Vector3(0f, 1f, 3f);
        skins.priority = 5;
        cam.vcam = follow;
        cam.vcamSkins = skins;
        return cam;
    }

    [Fact]
    public void The_skins_view_takes_over_above_the_follow_view_and_hands_back()
    {
        using var w = new KitWorld();
        var cam = Rig(out var follow, out var skins);
        var brain = cam.GetComponent<CameraBrain>()!;
        w.Step();
        Assert.Same(cam, cam.cam);
        Assert.Same(follow, brain.activeVirtualCamera);

        cam.SetCamSkin();
        w.Step();
        // Raised from 5 to 15 to beat the follow view's 10; handing back means restoring the 5.
        Assert.Equal(15, skins.priority);
        Assert.Same(skins, brain.activeVirtualCamera);
        Assert.Equal(skins.transform.position, cam.transform.position);

        cam.SetCamFollow();
        w.Step();
        Assert.Equal(5, skins.priority);
        Assert.Same(follow, brain.activeVirtualCamera);
    }

    [Fact]
    public void A_shake_is_the_brains_finishing_the_cameras_tweens_and_leaving_it_where_the_rig_puts_it()
    {
        using var w = new KitWorld();
        var cam = Rig(out var follow, out _);
        w.Step();
        var rest = cam.transform.position;
        bool finished = false;
        // Lasts five seconds and no frame is stepped after it starts, so it can only be finished
        // by ShakeCam completing the tweens that target the camera's transform.
        Tweens.To(() => 0f, _ => { }, 1f, 5f).SetTarget(cam.transform).OnComplete(() => finished = true);

        cam.ShakeCam();
        Assert.True(finished);
        var brain = cam.GetComponent<CameraBrain>()!;
        Assert.True(brain.isShaking);
        w.Step(3);
        Assert.NotEqual(rest, cam.transform.position);
        Assert.InRange(Vector3.Distance(rest, cam.transform.position), 0f, 0.5f * 1.8f);
        // By 23 frames, about 0.38 s, the shake is over and the camera must sit exactly on the
        // follow view, with no leftover offset.
        w.Step(20);
        Assert.False(brain.isShaking);
        Assert.Equal(follow.transform.position, cam.transform.position);
    }

    private static HpBar Bar()
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.sceneObject.AddComponent<Canvas>();
        var rt = RectTransform.Create("Bar", canvas.transform);
        var bar = rt.sceneObject.AddComponent<HpBar>();
        bar.directFill = Fill(rt, "direct");
        bar.followFill = Fill(rt, "follow");
        return bar;
    }

    /// <summary>
    /// The fill starts full, so the first hit in each test tweens down from 1.
    /// </summary>
    private static Image Fill(RectTransform parent, string name)
    {
        var img = RectTransform.Create(name, parent.transform).sceneObject.AddComponent<Image>();
        img.type = ImageType.Filled;
        img.fillAmount = 1f;
        return img;
    }

    [Fact]
    public void A_hit_moves_the_front_fill_in_a_tenth_of_a_second_then_the_trailing_fill_jumps_there()
    {
        using var w = new KitWorld();
        var bar = Bar();
        w.Step();
        bar.UpdateBar(100f, 75f);
        w.Step(3);
        // Three of the six frames are done: halfway from 1 to 0.75 is 0.875. The trailing fill
        // does not move until the front one has finished.
        Assert.Equal(0.875f, bar.directFill!.fillAmount, 2);
        Assert.Equal(1f, bar.followFill!.fillAmount);
        w.Step(4);
        Assert.Equal(0.75f, bar.directFill.fillAmount, 4);
        Assert.Equal(0.75f, bar.followFill.fillAmount, 4);
    }

    [Fact]
    public void With_follow_the_trailing_fill_waits_then_shrinks_away_behind_the_front()
    {
        using var w = new KitWorld();
        var bar = Bar();
        w.Step();
        bar.UpdateBarWithFollow(100f, 75f);
        w.Step(6); // 0.1 s: the front fill is there
        Assert.Equal(0.75f, bar.directFill!.fillAmount, 4);
        w.Step(3); // 0.05 s of waiting
        Assert.Equal(1f, bar.followFill!.fillAmount, 3);
        w.Step(5);
        // Caught in mid-shrink, 14 frames after the hit: the trailing fill glides here, where
        // plain UpdateBar makes it jump.
        Assert.InRange(bar.followFill.fillAmount, 0.76f, 0.99f);
        w.Step(5);
        Assert.Equal(0.75f, bar.followFill.fillAmount, 4);
    }

    [Fact]
    public void A_second_hit_within_the_tween_restarts_from_where_the_front_fill_is()
    {
        using var w = new KitWorld();
        var bar = Bar();
        w.Step();
        bar.UpdateBar(100f, 50f);
        w.Step(3); // halfway: 0.75
        float mid = bar.directFill!.fillAmount;
        Assert.Equal(0.75f, mid, 2);
        bar.UpdateBar(100f, 40f);
        w.Step(3); // halfway from 0.75 to 0.4
        // From 0.75 to 0.4 the halfway point is 0.575. Starting again from a full bar would give
        // 0.7 instead.
        Assert.Equal((mid + 0.4f) / 2f, bar.directFill.fillAmount, 2);
        // Six frames after the first hit its tween would have ended and pulled this fill to 0.5.
        // Still being at 1 shows that the second hit cancelled that completion.
        Assert.Equal(1f, bar.followFill!.fillAmount);
        w.Step(4);
        Assert.Equal((0.4f, 0.4f), (MathF.Round(bar.directFill.fillAmount, 4), MathF.Round(bar.followFill.fillAmount, 4)));

        bar.Reset();
        // Reset refills only the front; the trailing fill keeps its 0.4 until FullReset.
        Assert.Equal((1f, 0.4f), (bar.directFill.fillAmount, MathF.Round(bar.followFill.fillAmount, 4)));
        bar.FullReset();
        Assert.Equal((1f, 1f), (bar.directFill.fillAmount, bar.followFill.fillAmount));
    }
}
