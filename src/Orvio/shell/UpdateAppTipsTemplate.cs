/*
 * Builds the new-version dialog with its version, date and description labels left empty. Create
 * wraps Build in a template; Build adds an UpdateAppTipsController to the root, binds the update
 * button to its ToUpdate and then hands it the three labels, so text can be put in them only once
 * the build is done.
 */
namespace Orvio.Shell;

/// <summary>The new-version dialog: the version in jade, its date, what is new, and the update button; the close mark closes it.</summary>
public static class UpdateAppTipsTemplate
{
    public const string Name = "UpdateAppTips";
    public const string TitleText = "发现新版本";
    public const string UpdateText = "立即更新";

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        var controller = root.AddComponent<UpdateAppTipsController>();

        var dialog = Widgets.Dialog(root, "Dialog", TitleText, popup.Close, dim: false);
        var version = Widgets.Text(dialog.Body, "Version", string.Empty, Theme.TextLarge, Theme.Jade, TextAlign.Center, bold: true);
        var releaseDate = Widgets.Text(dialog.Body, "ReleaseDate", string.Empty, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        var description = Widgets.Text(dialog.Body, "UpdateDesc", string.Empty, Theme.TextBody, Theme.InkSoft);
        description.LineSpacing = 1.25f;
        // These texts are not fixed here, so rich text is off and any markup in them shows as
        // plain characters.
        foreach (var label in new[] { version, releaseDate, description })
        {
            label.RichText = false;
        }

        Widgets.PrimaryButton(dialog.Buttons, "UpdateButton", UpdateText, controller.ToUpdate);
        controller.Version = version;
        controller.ReleaseDate = releaseDate;
        controller.UpdateDesc = description;
    }
}
