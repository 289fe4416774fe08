/*
 * Tests TimeStoreMailPageController at two levels: the static Check is called directly with
 * MailingDetails, while submitting and prefilling go through a form opened in a StoreBed. The Open
 * helper runs the page's own opening code inside the harness and steps it once; after that a test
 * reads the form's fields or fills and submits them through the bed. xUnit builds a new instance
 * per test case, so the bed is not shared between cases.
 */
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Tests.Player;

/// <summary>The mailing-details form: its checks in their order, its title and prefill from the user record, and what a passing submit does.</summary>
public sealed class TimeStoreMailPageControllerTests : IDisposable
{
    private readonly StoreBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The first row leaves all three fields blank and expects the addressee toast, which pins that
    /// check as the first. Length decides the phone format here: 10 and 12 characters are refused,
    /// while eleven characters that are not digits pass.
    /// </summary>
    [Theory]
    [InlineData("   ", "", "", TimeStoreMailPageController.NoAddresseeToast)]
    [InlineData("林小舟", " ", "杭州", TimeStoreMailPageController.NoPhoneToast)]
    [InlineData("林小舟", "1380000123", "杭州", TimeStoreMailPageController.PhoneFormatToast)]
    [InlineData("林小舟", "138000012345", "杭州", TimeStoreMailPageController.PhoneFormatToast)]
    [InlineData("林小舟", "13800001234", "\t", TimeStoreMailPageController.NoAddressToast)]
    [InlineData("林小舟", "电话一二三四五六七八九", "杭州", null)]
    [InlineData("林小舟", "13800001234", "杭州", null)]
    public void Check_Details_RefusedInTheFormsOrder(string addressee, string phone, string address, string? refusal) =>
        Assert.Equal(refusal, TimeStoreMailPageController.Check(new MailingDetails(addressee, phone, address)));

    [Fact]
    public void Submit_RefusedThenPassing_KeepsTheFormOpenThenStoresTheDetailsAndAnswersOnce()
    {
        var answers = new List<MailingDetails>();
        var form = Open(answers.Add);
        Assert.Equal(TimeStoreMailPageController.EmptyTitle, form.Title.Text);

        _bed.FillAndSubmit("林小舟", "1380000", "杭州");
        Assert.Equal([TimeStoreMailPageController.PhoneFormatToast], _bed.Shell.Toasts.Select(t => t.Message));
        Assert.False(form.Popup!.IsClosing);
        Assert.Empty(answers);

        _bed.RunFor(1.1);
        // The spaces around the address must reach both the callback and the user record
        // unchanged, so whitespace counts for the blank check but is not trimmed from what is
        // stored.
        _bed.FillAndSubmit("林小舟", "13800001234", " 杭州市西湖区 ");

        Assert.Equal([new MailingDetails("林小舟", "13800001234", " 杭州市西湖区 ")], answers);
        Assert.Equal(("林小舟", "13800001234", " 杭州市西湖区 "), (_bed.User.Addressee, _bed.User.Phone, _bed.User.Address));
        Assert.True(PlayerManager.Instance.IsDataChange);
        Assert.True(form.Popup.IsClosing);
    }

    [Fact]
    public void Open_UserWithFullDetails_ConfirmsThemFilledIn()
    {
        _bed.Harness.Run(() =>
        {
            // The record has to be complete before the form opens, because title and prefill are
            // taken from it at that point.
            _bed.User.Addressee = "林小舟";
            _bed.User.Phone = "13800001234";
            _bed.User.Address = "杭州";
        });

        var form = Open(_ => { });

        Assert.Equal(TimeStoreMailPageController.FullTitle, form.Title.Text);
        Assert.Equal(("林小舟", "13800001234", "杭州"), (form.Addressee.Text, form.Phone.Text, form.Address.Text));
    }

    private TimeStoreMailPageController Open(Action<MailingDetails> callback)
    {
        TimeStoreMailPageController form = null!;
        _bed.Harness.Run(() => form = TimeStoreMailPageController.Open(callback)!);
        _bed.Harness.Step();
        return form;
    }
}
