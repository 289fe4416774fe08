/*
 * Drives an OrvioButton with simulated pointer input and checks its click listeners and its
 * animator state. Each test builds a small scene through CreateSut, sends input through the
 * harness and reads the outcome back. xUnit creates a new instance of the class for every test, so
 * no test sees another's harness, and Dispose tears it down.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class OrvioButtonTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Tap_RunsTheClickListeners()
    {
        var (sut, _) = CreateSut();
        var clicks = 0;
        sut.OnClick.AddListener(() => clicks++);

        _harness.Tap("Button");

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_ComingOverAndLeaving_SwitchesTheAnimatorBetweenPressedAndNormal()
    {
        var (_, animator) = CreateSut();
        var centre = _harness.Find("Button").Rect.WorldRect.Center;

        _harness.Engine.Input.PointerMove(centre);
        _harness.Step();
        Assert.Equal(OrvioButton.PressedTrigger, animator.CurrentStateName);

        // The button is anchored at the canvas centre, so a point close to the corner counts as
        // leaving it.
        _harness.Engine.Input.PointerMove(new Vector2(1, 1));
        _harness.Step();
        Assert.Equal(OrvioButton.NormalTrigger, animator.CurrentStateName);
    }

    private (OrvioButton Sut, Animator Animator) CreateSut()
    {
        OrvioButton? sut = null;
        Animator? animator = null;
        _harness.Run(() =>
        {
            var node = new SceneObject("Button", _harness.Canvas);
            node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
            node.AddComponent<Image>();
            animator = node.AddComponent<Animator>();
            // Only the state names are read back, so the state delegates can return null.
            animator.AddState(OrvioButton.PressedTrigger, _ => null).AddState(OrvioButton.NormalTrigger, _ => null);
            sut = node.AddComponent<OrvioButton>();
        });
        _harness.Step();
        return (sut!, animator!);
    }
}
