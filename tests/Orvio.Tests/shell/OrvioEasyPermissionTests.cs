/*
 * Checks how OrvioEasyPermission passes the outcome of a permission request on to
 * PermissionCallbacks. CreateSut subscribes to all three events and writes each answer with its
 * permission and thread id into _answers. The tests put either the harness's fake service or
 * BrokenPermissions behind the request, then step one frame, because answers are delivered there.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class OrvioEasyPermissionTests : IDisposable
{
    private const string Phone = PermissionUtils.PhoneStatePermission;

    private readonly EngineHarness _harness = new();
    private readonly List<(string Answer, string Permission, int Thread)> _answers = [];

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void RequestPermission_AnsweredOnAnotherThread_RaisesTheAnswerOnTheMainThread()
    {
        var permissions = _harness.Services.FakePermissions;
        // Keeps the request open until Answer is called, which lets the test choose the answering
        // thread.
        permissions.AnswerAtOnce = false;
        OrvioEasyPermission.RequestPermission(Phone, "t", "m", CreateSut());

        var helper = new Thread(() => permissions.Answer(PermissionAnswer.DeniedForGood));
        helper.Start();
        // Joining first proves the answer has been given, so the empty list below means it is
        // waiting for a frame. The limit keeps a stuck helper from hanging the run.
        Assert.True(helper.Join(TimeSpan.FromSeconds(10)), "the helper thread answered");
        Assert.Empty(_answers);
        _harness.Step();

        // The expected id is that of the test's own thread, which is also the one calling Step.
        Assert.Equal([("for good", Phone, Environment.CurrentManagedThreadId)], _answers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RequestPermission_RequestBreaks_CountsAsDeniedAndLogsWhy(bool throwsAtOnce)
    {
        _harness.Services.Permissions = new BrokenPermissions(throwsAtOnce);

        OrvioEasyPermission.RequestPermission(Phone, null, null, CreateSut());
        _harness.Step();

        Assert.Equal(["denied"], _answers.Select(a => a.Answer));
        Assert.Contains(_harness.Errors, e => e.Contains("permission helper is gone", StringComparison.Ordinal));
    }

    [Fact]
    public void Init_AtStartUp_SetsThePermissionHelperUp()
    {
        OrvioEasyPermission.Init(false);

        Assert.Equal(1, _harness.Services.FakePermissions.InitializeCount);
    }

    private PermissionCallbacks CreateSut()
    {
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += p => _answers.Add(("granted", p, Environment.CurrentManagedThreadId));
        callbacks.PermissionDenied += p => _answers.Add(("denied", p, Environment.CurrentManagedThreadId));
        callbacks.PermissionDeniedAndDontAskAgain += p => _answers.Add(("for good", p, Environment.CurrentManagedThreadId));
        return callbacks;
    }

    private sealed class BrokenPermissions(bool throwsAtOnce) : IPermissionService
    {
        public void Initialize()
        {
        }

        public bool IsGranted(string permission) => false;

        public Task<PermissionAnswer> RequestAsync(string permission, string rationaleTitle, string rationaleText)
        {
            var failure = new InvalidOperationException("the permission helper is gone");
            // Covers both ways a request can fail: true throws out of the call before any task
            // exists, false hands back a task that has already faulted. Either must end as
            // "denied" with the message logged.
            return throwsAtOnce ? throw failure : Task.FromException<PermissionAnswer>(failure);
        }
    }
}
