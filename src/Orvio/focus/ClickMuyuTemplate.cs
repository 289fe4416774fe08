using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The wooden-fish page's look: on paper, a top block with the way out and the page's title;
/// under it the count with the target button, and the fish on its mat with the mallet resting on it.
/// A press on the fish knocks; the fish dips and springs back and the mallet strikes.
/// </summary>
public static class ClickMuyuTemplate
{
    public const string Name = "ClickMuyuPage";
    public const string TopName = "TopBlock";
    public const string CloseButtonName = "CloseButton";
    public const string FishName = "Fish";
    public const string MalletName = "Mallet";
    public const string CountName = "Count";
    public const string TargetButtonName = "TargetButton";

    public const string Caption = "此刻 · 静心";
    public const string Title = "敲木鱼";
    public const string CountCaption = "本次敲击";
    public const string Hint = "轻点木鱼，一声一静心";

    public const string KnockClip = "muyu_knock";
    public const string TargetClip = "muyu_target";

    public const float TopHeight = 112f;
    public const float FishSize = 420f;
    public const float MalletSize = 220f;

    /// <summary>How deep the fish dips on a knock, and how long it takes to spring back.</summary>
    public const float KnockScale = 0.9f;
    public const float KnockSeconds = 0.18f;

    // Where the mallet rests, its head just over the fish's left shoulder, and where it strikes;
    // from the stage's top-left corner.
    private static readonly Vector2 _malletRest = new(-10, 58);
    private static readonly Vector2 _malletStrike = new(8, 92);

    public static Template Create() => new(Name, Build);

    /// <summary>Gives the catalogue its wooden-fish page; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.ClickMuyuPrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        root.AddComponent<VerticalLayoutGroup>().ChildForceExpandWidth = true;
        var page = root.AddComponent<ClickMuyuController>();

        var top = BuildTop(root, page);

        var body = new SceneObject("Body", root);
        Widgets.Grow(body);
        var stack = body.AddComponent<VerticalLayoutGroup>();
        stack.ChildAlignment = TextAlign.Center;
        stack.Padding = new Padding(Theme.PageMargin, Theme.Space(4), Theme.PageMargin, Theme.Space(6));
        stack.Spacing = Theme.Space(1);

        var caption = Widgets.Text(body, "CountCaption", CountCaption, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        caption.Wrap = false;
        var count = Widgets.Text(body, CountName, "0", Theme.TextDisplay * 1.3f, Theme.Ink, TextAlign.Center, bold: true);
        count.Wrap = false;
        count.Owner.AddComponent<LayoutElement>().PreferredHeight = 120f;

        var target = Widgets.SecondaryButton(body, TargetButtonName, ClickMuyuController.SetTargetText, page.SetTargetCount, small: true);
        Widgets.Sized(target.Owner, 240, Theme.ButtonHeightSmall);
        Widgets.Spacer(body);

        var stage = BuildStage(body, page);
        Widgets.Spacer(body, Theme.Space(2));
        var hint = Widgets.Text(body, "Hint", Hint, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        hint.Wrap = false;
        Widgets.Spacer(body);

        page.TopObj = top;
        page.CountText = count;
        page.TargetCountText = target.Owner.FindChild("Label")!.GetComponent<Label>()!;
        page.UpLevelPts = stage.FindChild("RiseFrom")!;
        page.AudioClip = KnockClip;
        page.TargetAudio = TargetClip;
    }

    private static SceneObject BuildTop(SceneObject root, ClickMuyuController page) =>
        Widgets.PageHead(root, TopName, TopHeight, page.Close, CloseButtonName, "Caption", Caption, "Title", Title).Root;

    // The fish on a soft round mat, the mallet over its left shoulder; a press anywhere on the fish knocks.
    private static SceneObject BuildStage(SceneObject body, ClickMuyuController page)
    {
        var stage = new SceneObject("Stage", body);
        Widgets.Sized(stage, FishSize + 120, FishSize + 60);

        var mat = new SceneObject("Mat", stage);
        mat.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(FishSize + 80, FishSize + 40));
        Widgets.Surface(mat, Theme.PaperDeep, (FishSize + 40) / 2f);

        var fish = new SceneObject(FishName, stage);
        fish.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(FishSize, FishSize), new Vector2(0, 10));
        var fishImage = fish.AddComponent<Image>();
        fishImage.Sprite = Art.WoodenFish;
        fishImage.PreserveAspect = true;
        var presses = fish.AddComponent<PointerEvents>();
        presses.Down += page.OnPointerDown;
        presses.Up += page.OnPointerUp;

        var riseFrom = new SceneObject("RiseFrom", stage);
        riseFrom.Rect.Place(new Vector2(0.5f, 0), new Vector2(10, 10), new Vector2(0, 40));

        var mallet = Widgets.Picture(stage, MalletName, Art.Mallet, MalletSize);
        mallet.Rect.Place(new Vector2(0, 0), new Vector2(MalletSize, MalletSize), _malletRest);

        var animator = fish.AddComponent<Animator>();
        animator.AddState(ClickMuyuController.Click, a =>
        {
            a.Owner.Rect.LocalScale = new Vector2(KnockScale, KnockScale);
            mallet.Rect.AnchoredPosition = _malletStrike;
            mallet.Owner.MoveTo(_malletRest, KnockSeconds).SetEase(Ease.OutQuad);
            return a.Owner.ScaleTo(1f, KnockSeconds).SetEase(Ease.OutBack);
        });
        page.Animator = animator;
        return stage;
    }
}
