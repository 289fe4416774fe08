namespace Orvio.Shell;

/// <summary>The parts that the message box and the two-way offer box share, and how both fill them.</summary>
internal interface IMessageBoxParts
{
    Label TitleLabel { get; }

    Label MessageLabel { get; }

    Image Image { get; }

    SceneObject SubmitButton { get; }

    SceneObject CancelButton { get; }

    SceneObject CloseButton { get; }

    SceneObject Buttons { get; }

    VerticalLayoutGroup Layout { get; }

    Padding TemplatePadding { get; }

    Popup Popup { get; }
}
