using System.Security.Cryptography;

namespace Orvio.Desktop.Services;

/// <summary>
/// The social login as a local authorisation dialog: "模拟授权" (grant) answers with this
/// machine's made-up social identity, "取消" (cancel) with a cancellation. The identity is
/// random, made once and kept in the data folder for the user alone, so granting again is the
/// same social account (as the same person logging in twice would be) and an account switch can
/// find its way back. One login at a time; another asked for meanwhile is refused. Main thread only.
/// </summary>
public sealed class DesktopSocialLoginService : ISocialLoginService
{
    public const string ModalName = "DesktopSocialLogin";
    public const string GrantName = "GrantButton";
    public const string CancelName = "CancelButton";

    public const string CodePrefix = "desktop-";

    private readonly DesktopOverlay _overlay;
    private readonly string? _identityPath;
    private bool _open;

    /// <param name="identityPath">Where the identity is kept; none makes a new one at every grant.</param>
    public DesktopSocialLoginService(DesktopOverlay overlay, string? identityPath = null)
    {
        _overlay = overlay;
        _identityPath = identityPath;
    }

    /// <summary>The identity's code: the kept one, else a new one kept from now on; a new one each time when it cannot be kept.</summary>
    public string IdentityCode()
    {
        if (_identityPath is null)
        {
            return NewCode();
        }

        try
        {
            if (File.Exists(_identityPath) && File.ReadAllText(_identityPath).Trim() is { Length: > 0 } kept && kept.StartsWith(CodePrefix, StringComparison.Ordinal))
            {
                return kept;
            }

            var code = NewCode();
            var temp = _identityPath + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var writer = new StreamWriter(temp, System.Text.Encoding.UTF8, options))
            {
                writer.Write(code);
            }

            File.Move(temp, _identityPath, overwrite: true);
            return code;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return NewCode();
        }
    }

    private static string NewCode() => CodePrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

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
            End(SocialLoginResult.Authorised(IdentityCode())));
        DesktopOverlay.AddButton(modal.Buttons, CancelName, "取消", primary: false, () => End(SocialLoginResult.Cancelled));
        return answer.Task;
    }
}
