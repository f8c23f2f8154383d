/*
 * Runs the tween extension methods of UI, audio, particle and animation components against real
 * components and checks the values they write. Each test calls Create for a host first, then
 * starts its tweens and moves time on with Pass or host.Frames. The expected values show that one
 * Pass advances tweens by 0.25 s, so a one-second tween is halfway after two passes and finished
 * after four. The two WaitForEnd tests use short explicit frames instead, because completion there
 * depends on the component's own playback.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.Animation;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;
using static Skedra.Game.Tests.Frame.Tweening.TweenTestHost;

namespace Skedra.Game.Tests.Frame.Tweening;

public class ComponentTweenCasesTests
{
    /// <summary>
    /// Starts seven tweens at once on shared objects to show that they do not disturb each other,
    /// then checks them at the middle and most of them again at the end.
    /// </summary>
    [Fact]
    public void Interface_properties_are_tweened_to_their_results()
    {
        Create();
        var panel = new SceneObject("panel");
        var image = panel.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f, 1f);
        image.FillAmount = 0f;
        var rect = image.RectTransform;
        rect.AnchoredPosition = new Vector2(0f, -100f);
        rect.SizeDelta = new Vector2(200f, 100f);
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var label = new SceneObject("label").AddComponent<Text>();
        label.FontSize = 40f;
        label.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        rect.DOAnchoredPosition(new Vector2(0f, 100f), 1f);
        // Scales the size held at the start: 200 by 100 grows to 300 by 150, passing 250 by 125 at
        // the halfway point.
        rect.DOSizeScale(1.5f, 1f);
        image.DOColor(new Color(0f, 0f, 1f, 1f), 1f);
        image.DOFillAmount(1f, 1f);
        group.DOFade(1f, 1f);
        label.DOFontSize(47, 1f);
        label.DOFade(0f, 1f);

        Pass();
        Pass();
        Assert.Equal(new Vector2(0f, 0f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(250f, 125f), rect.SizeDelta);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), image.Color);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal(0.5f, group.Alpha);
        Assert.Equal(43f, label.FontSize); // 40 + 3.5, truncated
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), label.Color); // only the alpha moves

        Pass();
        Pass();
        Assert.Equal(new Vector2(0f, 100f), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300f, 150f), rect.SizeDelta);
        Assert.Equal(47f, label.FontSize);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, label.Color.A);
    }

    /// <summary>
    /// The shake may stray further as time passes, by at most 2, 4 and 6 units after the first
    /// three passes, and must then return exactly to its starting point.
    /// </summary>
    [Fact]
    public void Anchored_shake_and_3d_form_end_where_they_should()
    {
        Create();
        var rect = new SceneObject("badge").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(10f, 20f);
        rect.DOAnchoredPositionShake(8f, 1f);
        for (var i = 1; i <= 3; i++)
        {
            Pass();
            Assert.True(Vector2.Distance(rect.AnchoredPosition, new Vector2(10f, 20f)) <= 8f * 0.25f * i + 1e-4f);
        }
        Pass();
        Assert.Equal(new Vector2(10f, 20f), rect.AnchoredPosition);

        // The 3D form splits its target: X and Y go to the anchored position, Z to the transform's
        // local position.
        rect.DOAnchoredPosition(new Vector3(0f, 0f, -5f), 0.5f);
        Pass();
        Pass();
        Assert.Equal(new Vector2(0f, 0f), rect.AnchoredPosition);
        Assert.Equal(-5f, rect.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// No tween is started by hand here. The target and duration set in the build callback must
    /// already be in force when the fade begins, so one pass of a half-second fade gives 0.5.
    /// </summary>
    [Fact]
    public void A_fade_behaviour_fades_its_group_in_on_enable()
    {
        Create();
        var page = TemplateRegistry.Build("page", o =>
        {
            o.AddComponent<CanvasGroup>().Alpha = 0f;
            var fade = o.AddComponent<FadeTweenBehavior>();
            fade.Target = 1f;
            fade.Duration = 0.5f;
        });
        Pass();
        Assert.Equal(0.5f, page.GetComponent<CanvasGroup>()!.Alpha);
        Pass();
        Assert.Equal(1f, page.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// The first pass proves that the tween was running, so its later inactivity comes from losing
    /// the source and not from never having started.
    /// </summary>
    [Fact]
    public void Audio_volume_is_tweened_and_a_destroyed_source_drops_the_case()
    {
        var host = Create();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.Volume = 0f;
        var tween = source.DOVolume(1f, 1f);
        Pass();
        Assert.Equal(0.25f, source.Volume);
        SceneObject.Destroy(source);
        // A frame runs after Destroy before tweens advance again; the tween then has to end itself
        // without an exception, although its second is not over.
        host.Frames(1);
        Pass();
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Emission lasts 0.1 s but the particles live for 0.3 s. After 0.15 s the system has stopped
    /// emitting and still holds live particles, so the wait must go on; after 0.65 s it is over.
    /// </summary>
    [Fact]
    public void Waiting_for_a_particle_system_completes_when_its_last_particle_died()
    {
        var host = Create();
        var burst = new SceneObject("burst").AddComponent<ParticleSystem>();
        burst.Looping = false;
        burst.PlayOnAwake = false;
        burst.Duration = 0.1f;
        burst.RateOverTime = 0f;
        burst.StartLifetime = 0.3f;
        burst.Play();
        burst.Emit(5);
        var done = 0;
        burst.WaitForEnd().OnComplete(() => done++);
        host.Frames(3, 0.05f);
        Assert.Equal(0, done);
        host.Frames(10, 0.05f);
        Assert.False(burst.IsAlive());
        // A count instead of a flag also catches a callback that fires twice.
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The clip lasts 0.2 s: at 0.1 s the wait is still open, and by 0.4 s it has completed once
    /// with the lid at its final value.
    /// </summary>
    [Fact]
    public void Waiting_for_an_animation_completes_when_it_stops()
    {
        var host = Create();
        var player = new SceneObject("chest").AddComponent<AnimationPlayer>();
        var opened = 0f;
        player.Bind("lid", v => opened = v);
        player.AddClip(new AnimationClip("open").AddTrack("lid", AnimationCurve.Linear(0f, 0f, 0.2f, 1f)));
        player.Play("open");
        var done = 0;
        player.WaitForEnd().OnComplete(() => done++);
        host.Frames(2, 0.05f);
        Assert.Equal(0, done);
        host.Frames(6, 0.05f);
        Assert.Equal(1, done);
        Assert.Equal(1f, opened);
    }
}
