using Orvio.Engine;
using Orvio.Focus;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

public sealed class FocusLogShow2ControllerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t")]
    public void AddMessage_BlankItem_CompletesAtOnceAndAddsNothing(string? item)
    {
        var sut = CreateSut();
        _harness.Run(() => sut.Message.Text = "已有\n");

        var task = _harness.Start(() => sut.AddMessage(item));

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("已有\n", sut.Message.Text);
    }

    [Fact]
    public void AddMessage_Line_IsAppendedAtOnceAndCompletesWhenScrolledIntoView()
    {
        var sut = CreateSut();
        Fill(sut, 30);
        _harness.Run(() => sut.Scrollbar.VerticalNormalized = 1f);
        _harness.Step();

        var task = _harness.Start(() => sut.AddMessage("<b>阿远 </b>钓到一条红鲤鱼"));

        Assert.EndsWith("<b>阿远 </b>钓到一条红鲤鱼\n", sut.Message.Text, StringComparison.Ordinal);
        _harness.Step(FocusLogShow2Controller.ScrollFrames - 1);
        Assert.False(task.IsCompleted);
        Assert.Equal(1f, sut.Scrollbar.VerticalNormalized);
        _harness.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(0f, sut.Scrollbar.VerticalNormalized);
    }

    [Fact]
    public void AddMessage_SeveralInARow_AreAllWrittenWithoutPause()
    {
        var sut = CreateSut();

        _harness.Run(() =>
        {
            sut.AddMessage("第一行").Forget();
            sut.AddMessage("第二行").Forget();
        });

        Assert.Equal("第一行\n第二行\n", sut.Message.Text);
    }

    [Fact]
    public void AddMessages_LineEmptyLine_WritesTheEmptyLineAtOnceAndTheNextASecondLater()
    {
        var sut = CreateSut();

        var task = _harness.Start(() => sut.AddMessages(["正在记录行动日志", "", "记录成功"]));

        Assert.Equal("正在记录行动日志\n", sut.Message.Text);
        _harness.RunFor(0.95);
        Assert.Equal("正在记录行动日志\n", sut.Message.Text);
        _harness.RunFor(0.1);
        Assert.Equal("正在记录行动日志\n\n记录成功\n", sut.Message.Text);
        Assert.False(task.IsCompleted);
        _harness.RunFor(1);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void AddMessages_OneLine_PausesASecondAfterIt()
    {
        var sut = CreateSut();

        var task = _harness.Start(() => sut.AddMessages(["正在记录行动日志"]));
        _harness.RunFor(0.9);
        Assert.False(task.IsCompleted);
        _harness.RunFor(0.2);

        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void AddMessage_PanelDestroyedBeforeTheScroll_EndsWithoutError()
    {
        var sut = CreateSut();
        var task = _harness.Start(() => sut.AddMessage("最后一行"));

        _harness.Run(() => SceneObject.Destroy(sut.Owner));
        _harness.Step(5);

        Assert.True(task.IsCanceled);
        Assert.Empty(_harness.Errors);
    }

    private void Fill(FocusLogShow2Controller sut, int lines) =>
        _harness.Run(() => sut.Message.Text = string.Concat(Enumerable.Range(0, lines).Select(i => "第" + i + "行\n")));

    private FocusLogShow2Controller CreateSut()
    {
        FocusLogShow2Controller? sut = null;
        _harness.Run(() => sut = LogPanelTemplate.CreateFocusLog(_harness.Canvas, 240));
        _harness.Step();
        return sut!;
    }
}
