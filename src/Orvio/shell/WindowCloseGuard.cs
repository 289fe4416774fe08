using Orvio.Focus;

namespace Orvio.Shell;

/// <summary>
/// What closing the window does. During a focus phase the focus page asks first, with its close
/// confirmation, and the program quits once the user confirms. At any other time it quits at
/// once; a session left in its rest is no longer marked as running, so the next start does not
/// take a closed window for a forced close.
/// </summary>
public static class WindowCloseGuard
{
    /// <summary>Answers whether the program may quit now.</summary>
    public static bool OnWindowClose()
    {
        var page = OpenFocusPage();
        if (page is { IsFocus: true, IsClosed: false })
        {
            page.AskBeforeQuit();
            return false;
        }

        if (page is not null && GlobalSettingsManager.Instance.BaseData is { InFocus: true })
        {
            GlobalSettingsManager.Instance.UpdateData(static s => s.InFocus = false);
        }

        return true;
    }

    private static FocusPageController? OpenFocusPage() =>
        GameEngine.Current.Canvas.GetComponentsInChildren<FocusPageController>().FirstOrDefault(p => !p.IsDestroyed);
}
