using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The partner's speech bubble. Texts sent to the partner wait in a queue, announced by a "..."
/// indicator; a tap makes the partner say the next one or, with none waiting, a random partner
/// tip, typed out and hidden again 2 s after the typing ends.
/// </summary>
public sealed class PartnerTipController : Behaviour
{
    public const string DefaultText = "在这里每一分钟都可以增加我的经验";
    public const string WaitingText = "...";
    public const int HoldMs = 2000;

    private readonly Queue<string> _waitSay = new();

    /// <summary>The indicator shown while texts wait.</summary>
    public SceneObject Image { get; set; } = null!;

    /// <summary>The indicator's own typed "...".</summary>
    public TypeWriter TipTextImage { get; set; } = null!;

    /// <summary>The bubble's typed text; its parent is the bubble.</summary>
    public TypeWriter TipText { get; set; } = null!;

    /// <summary>A text is being typed or held on screen.</summary>
    public bool IsShowTip { get; private set; }

    public int WaitingCount => _waitSay.Count;

    public void ShowTipImage(string text)
    {
        _waitSay.Enqueue(text);
        CheckToShowImage();
    }

    /// <summary>Once nothing is being said, brings the indicator up for the texts that wait.</summary>
    public void CheckToShowImage()
    {
        if (_waitSay.Count > 0)
        {
            ShowImageWhenIdle().Forget();
        }
    }

    /// <summary>A tap: the next waiting text, else a random partner tip; nothing new while one is on screen.</summary>
    public void ShowTipText()
    {
        Image.SetActive(false);
        TipTextImage.Owner.SetActive(false);
        if (IsShowTip)
        {
            return;
        }

        var text = _waitSay.Count > 0 ? _waitSay.Dequeue() : UserTipsManager.Instance.GetRandomTip(UserTipsEnum.PartnerTips);
        Bubble.SetActive(true);
        IsShowTip = true;
        TipText.OutputText(RichText.Escape(string.IsNullOrWhiteSpace(text) ? DefaultText : text), _ => HoldThenHide().Forget());
    }

    protected override void Awake()
    {
        Image.SetActive(false);
        Bubble.SetActive(false);
    }

    protected override void OnEnable()
    {
        CheckToShowImage();
        EventHandler.ShowPartnerTip += ShowTipImage;
    }

    protected override void OnDisable() => EventHandler.ShowPartnerTip -= ShowTipImage;

    private SceneObject Bubble => TipText.Owner.Parent ?? TipText.Owner;

    private async Task ShowImageWhenIdle()
    {
        await WaitUntil(() => !IsShowTip);
        Bubble.SetActive(false);
        Image.SetActive(true);
        TipTextImage.Owner.SetActive(true);
        TipTextImage.OutputText(WaitingText, null);
    }

    private async Task HoldThenHide()
    {
        await Delay(HoldMs);
        Bubble.SetActive(false);
        IsShowTip = false;

        // A text still waiting gets its indicator back, or nothing would tell the user it is there.
        CheckToShowImage();
    }
}
