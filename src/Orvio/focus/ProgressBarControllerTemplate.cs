using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The look of the focus page's countdown: a large ring that fills as the phase passes, the
/// remaining time in its middle over the phase's title, and a soft halo behind it that breathes
/// while the phase counts. The five looks share the build and differ in colour and in what sits
/// in the middle (the flower's growth stage, or a small mark of the target's kind).
/// </summary>
public static class ProgressBarControllerTemplate
{
    public const string Name = "ProgressBar";
    public const string RingName = "Ring";
    public const string FillName = "Fill";
    public const string TimeName = "TimeText";
    public const string TitleName = "TitleText";
    public const string CenterName = "CenterImage";
    public const string HaloName = "Halo";
    public const string BreatheState = "Breathe";

    public const float Height = 420f;
    public const float RingSize = 360f;
    public const float RingWidth = 18f;

    private const float HaloGrow = 44f;
    private const float BreatheSeconds = 3.2f;
    private const double BreathePauseSeconds = 4.8;

    // The halo swells by a few pixels over seconds: 10 steps a second look as smooth as 60.
    private const float HaloFramesPerSecond = 10f;
    private const float CenterSize = 104f;

    public static Template Create(ProgressBarControllerLook look) => new(Name, root => Build(root, look));

    /// <summary>A countdown of <paramref name="look"/> under <paramref name="parent"/>, as the focus page places it.</summary>
    public static ProgressBarController Instantiate(SceneObject parent, ProgressBarControllerLook look) =>
        Create(look).Instantiate(parent).GetComponent<ProgressBarController>()!;

    /// <summary>The look for a focus target: none plain; a team; else a challenge; else a today item or free timing; else a garden flower.</summary>
    public static ProgressBarControllerLook LookOf(FlowerDomain? flower)
    {
        if (flower is null)
        {
            return ProgressBarControllerLook.Plain;
        }

        if (!string.IsNullOrEmpty(flower.DaoRangeId))
        {
            return ProgressBarControllerLook.Team;
        }

        if (!string.IsNullOrEmpty(flower.ChallengeRoundId))
        {
            return ProgressBarControllerLook.Challenge;
        }

        if (!string.IsNullOrEmpty(flower.TodayFocusId) || !string.IsNullOrEmpty(flower.AtWillFocusId))
        {
            return ProgressBarControllerLook.Today;
        }

        return ProgressBarControllerLook.Flower;
    }

    private static void Build(SceneObject root, ProgressBarControllerLook look)
    {
        var (accent, light, deep, mark) = Palette(look);
        root.Rect.TopBand(Height);
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = Height;
        element.FlexibleWidth = 1;
        var bar = root.AddComponent<ProgressBarController>();
        var centre = new Vector2(0.5f, 0.5f);

        var halo = new SceneObject(HaloName, root);
        halo.Rect.Place(centre, new Vector2(RingSize + HaloGrow, RingSize + HaloGrow));
        var haloImage = Widgets.Surface(halo, light.WithAlpha(0.55f), (RingSize + HaloGrow) / 2f);
        bar.BackgroundAnimator = Breathing(halo, haloImage);

        var (fillImage, inner) = Widgets.RadialDial(root, RingName, FillName, RingSize, RingWidth, Theme.PaperDeep, accent, outlineInner: true);
        bar.FillImage = fillImage;

        // The flower sits above the time; the other looks keep the time in the very middle.
        var timeTop = look == ProgressBarControllerLook.Flower ? 150f : 108f;
        if (look == ProgressBarControllerLook.Flower)
        {
            var picture = Widgets.Picture(inner, CenterName, Art.Flower(0), CenterSize);
            picture.Rect.Place(new Vector2(0.5f, 0f), new Vector2(CenterSize, CenterSize), new Vector2(0, 30f));
            picture.RaycastTarget = false;
            bar.CenterImage = picture;
        }
        else if (mark is not null)
        {
            var badge = Widgets.Badge(inner, "Mark", mark, accent);
            badge.Owner.Parent!.Parent!.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(0, 52f));
        }

        var time = Widgets.Text(inner, TimeName, "00:00", Theme.TextDisplay, deep, TextAlign.Center, bold: true);
        time.Wrap = false;
        time.Rect.TopBand(88f, top: timeTop);
        bar.TimeText = time;

        var title = Widgets.Text(inner, TitleName, ProgressBarController.FocusTitle, Theme.TextBody, Theme.InkSoft, TextAlign.Center);
        title.Wrap = false;
        title.Rect.TopBand(40f, top: timeTop + 96f);
        bar.TitleText = title;
    }

    // A slow swell and fade of the halo, then a long rest, for as long as the animator is on.
    private static Animator Breathing(SceneObject halo, Image haloImage)
    {
        var animator = halo.AddComponent<Animator>();
        var baseAlpha = haloImage.Color.A;
        animator.AddState(BreatheState, a =>
        {
            var target = a.Owner;
            return target.Value(0f, 1f, BreatheSeconds, t =>
            {
                var swell = MathF.Sin(t * MathF.PI);
                target.Rect.LocalScale = new Vector2(1f + (swell * 0.035f));
                haloImage.Color = haloImage.Color.WithAlpha(baseAlpha * (0.6f + (0.4f * swell)));
            }).SetEase(Ease.Linear).SetDecorative().SetFrameRate(HaloFramesPerSecond).OnComplete(() =>
            {
                target.Rect.LocalScale = Vector2.One;
                haloImage.Color = haloImage.Color.WithAlpha(baseAlpha * 0.6f);
                a.Engine.Timers.Schedule(() => a.Repeat(BreatheState), BreathePauseSeconds, owner: a);
            });
        }, isDefault: true);
        animator.Enabled = false;
        return animator;
    }

    private static (Color Accent, Color Light, Color Deep, string? Mark) Palette(ProgressBarControllerLook look) => look switch
    {
        ProgressBarControllerLook.Flower => (Theme.Jade, Theme.JadeLight, Theme.JadeDeep, null),
        ProgressBarControllerLook.Team => (Theme.Gold, Theme.GoldLight, Theme.GoldDeep, "团队"),
        ProgressBarControllerLook.Today => (Theme.JadeDeep, Theme.JadeLight, Theme.JadeDeep, "今日"),
        ProgressBarControllerLook.Challenge => (Theme.CarpRed, Theme.CarpRedLight, Theme.CarpRed, "挑战"),
        _ => (Theme.Jade, Theme.JadeLight, Theme.JadeDeep, null),
    };
}
