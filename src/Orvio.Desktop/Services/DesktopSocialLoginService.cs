using System.Security.Cryptography;

namespace Orvio.Desktop.Services;

/// <summary>
/// The social login as a local authorisation dialog: "模拟授权" (grant) answers with a made-up
/// authorisation code, "取消" (cancel) with a cancellation. One login at a time; another asked
/// for meanwhile is refused. Main thread only.
/// </summary>
public sealed class DesktopSocialLoginService : ISocialLoginService
{
    public const string ModalName = "DesktopSocialLogin";
    public const string GrantName = "GrantButton";
    public const string CancelName = "CancelButton";

    private readonly DesktopOverlay _overlay;
    private bool _open;

    public DesktopSocialLoginService(DesktopOverlay overlay)
    {
        _overlay = overlay;
    }

    public bool IsAvailable => true;

    public Task<SocialLoginResult> LoginAsync(string scope, string state)
    {
        if (_open)
        {
            return Task.FromResult(SocialLoginResult.Refused);
        }

        var modal = _overlay.ShowModal(ModalName, "授权登录", "申请的权限：" + scope);
        if (modal is null)
        {
            return Task.FromResult(SocialLoginResult.Refused);
        }

        _open = true;
        var answer = new TaskCompletionSource<SocialLoginResult>();

        void End(SocialLoginResult result)
        {
            if (!_open || answer.Task.IsCompleted)
            {
                return;
            }

            _open = false;
            modal.Close();
            answer.TrySetResult(result);
        }

        DesktopOverlay.AddButton(modal.Buttons, GrantName, "模拟授权", primary: true, () =>
            End(SocialLoginResult.Authorised("desktop-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)))));
        DesktopOverlay.AddButton(modal.Buttons, CancelName, "取消", primary: false, () => End(SocialLoginResult.Cancelled));
        return answer.Task;
    }
}
