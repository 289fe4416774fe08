namespace Orvio.Shell;

/// <summary>
/// What a catalogue value opens while its own page has not been built: a small popup that says
/// the page is coming, with a button and a close mark that close it (and the back key, when
/// opened with the quick-close flag).
/// </summary>
public static class PlaceholderPage
{
    public const string TitleText = "敬请期待";
    public const string MessageText = "此页面即将开放";
    public const string ButtonText = "知道了";

    /// <summary>The placeholder for <paramref name="globalPrefab"/>; its root is named after the value.</summary>
    public static Template Create(GlobalPrefabEnum globalPrefab) => new(globalPrefab.ToString(), Build);

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        var dialog = Widgets.Dialog(root, "Dialog", TitleText, popup.Close, dim: false, width: 520);
        var message = Widgets.Text(dialog.Body, "Message", MessageText, Theme.TextBody, Theme.InkSoft, TextAlign.Top);
        message.Wrap = false;
        Widgets.PrimaryButton(dialog.Buttons, "ConfirmButton", ButtonText, popup.Close);
    }
}
