namespace Orvio.Social;

/// <summary>
/// What the running and the finished round tiles share: the round they show, its labels and seals,
/// and the tap that opens the round's detail popup.
/// </summary>
public abstract class ChallengeTileController : Behaviour
{
    public Label Title { get; set; } = null!;

    public Label Subtitle { get; set; } = null!;

    public Label TimeDesc { get; set; } = null!;

    public Label SubUpper { get; set; } = null!;

    public Label ActiveDesc { get; set; } = null!;

    /// <summary>A public round the user is in.</summary>
    public SceneObject JoinImage { get; set; } = null!;

    /// <summary>A focus counted today for the round.</summary>
    public SceneObject CompleteImage { get; set; } = null!;

    public ChallengeDomain? ChallengeRoundObj { get; private set; }

    public bool IsPublicContent { get; private set; }

    /// <summary>Shows <paramref name="round"/>; <paramref name="myIds"/> are the ids of the user's own rounds. No round leaves the tile as it is.</summary>
    public void DataInit(ChallengeDomain? round, bool isPublicContent, IReadOnlySet<string> myIds)
    {
        ArgumentNullException.ThrowIfNull(myIds);
        if (round is null)
        {
            return;
        }

        ChallengeRoundObj = round;
        IsPublicContent = isPublicContent;
        Show(round, myIds);
    }

    public void ShowDetail() => ChallengeItemController.ShowDetail(ChallengeRoundObj, IsPublicContent);

    protected abstract void Show(ChallengeDomain round, IReadOnlySet<string> myIds);
}
