/*
 * Checks what RequestWindowClose answers for different close handlers and while the engine is
 * already quitting. Each case sets WindowCloseRequested on the harness engine and then asks once.
 */
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests;

public sealed class GameEngineTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    // what the application's handler does: "none" unset, "hold", "quit", "throw"
    [Theory]
    [InlineData("none", true)]
    [InlineData("hold", false)]
    [InlineData("quit", true)]
    [InlineData("throw", true)]
    public void RequestWindowClose_ByHandler_AnswersWhetherTheProgramMayQuit(string handler, bool mayQuit)
    {
        _harness.Engine.WindowCloseRequested = handler switch
        {
            "none" => null,
            "hold" => static () => false,
            "quit" => static () => true,
            _ => static () => throw new InvalidOperationException("broken close handler"),
        };

        Assert.Equal(mayQuit, _harness.Engine.RequestWindowClose());
        // A throwing handler must not block closing: its exception ends up in the harness errors,
        // and only in that case.
        Assert.Equal(handler == "throw", _harness.Errors.Any(e => e.Contains("broken close handler", StringComparison.Ordinal)));
    }

    [Fact]
    public void RequestWindowClose_WhileQuitting_DoesNotAsk()
    {
        var asked = 0;
        // Counts the call and would answer false (1 < 0), so a true result shows that the handler
        // was bypassed.
        _harness.Engine.WindowCloseRequested = () => ++asked < 0;
        _harness.Engine.Quit();

        Assert.True(_harness.Engine.RequestWindowClose());
        Assert.Equal(0, asked);
    }
}
