using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The time-seed top list's look: a card over the dimmed page, the board's rows on a sunken well, the user's score and rank at the foot.</summary>
public static class TimeSeedRankTemplate
{
    public const string Name = "TimeSeedRank";
    public const string Title = "时光火种榜";

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        var page = root.AddComponent<TimeSeedRankController>();
        var dialog = Widgets.Dialog(root, "Dialog", Title, page.Close, dim: false, width: 660);

        var rows = Widgets.ScrollWell(dialog.Body, "List", 700, "Rows", Theme.Space(1), Theme.Space(1.5f));
        page.RankParent = rows;
        page.RankItemPrefab = CommonRankTemplate.CreateRow();

        var foot = dialog.Buttons;
        foot.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        page.MyRankText = Mine(foot, "MyRank", "我的排名：");
        page.MyScoreText = Mine(foot, "MyScore", "本月火种：");
    }

    private static Label Mine(SceneObject foot, string name, string caption)
    {
        var line = Widgets.Row(foot, name + "Line", Theme.Space(1));
        line.AddComponent<LayoutElement>().PreferredHeight = 44;
        Widgets.Text(line, "Caption", caption, Theme.TextBody, Theme.InkSoft).Wrap = false;
        var value = Widgets.Text(line, name, "0", Theme.TextBody, Theme.JadeDeep, bold: true);
        value.Wrap = false;
        return value;
    }
}
