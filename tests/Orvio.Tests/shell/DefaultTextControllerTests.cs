/*
 * Opens the text prefab from the page catalogue and checks that DataInit sets its text and
 * switches the backdrop on only when asked.
 */
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class DefaultTextControllerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData("已到达底部", false)]
    [InlineData("暂无数据", true)]
    public void DataInit_FromTheCatalogue_ShowsTheTextAndTheBackdropOnlyWhenAsked(string text, bool needBg)
    {
        var sut = CreateSut();

        sut.DataInit(text, needBg);

        Assert.Equal(text, sut.Text!.Text);
        Assert.Equal(needBg, sut.Background!.Enabled);
    }

    private DefaultTextController CreateSut()
    {
        DefaultTextController? sut = null;
        _harness.Run(() =>
        {
            // The order matters: the shell is installed and the widget pages are registered before
            // OpenPage looks the prefab up, since a value without a template cannot be opened.
            ShellBootstrap.Install();
            WidgetPages.Register();
            sut = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DefaultTextPrefab, _harness.Canvas).GetComponent<DefaultTextController>();
        });
        return sut!;
    }
}
