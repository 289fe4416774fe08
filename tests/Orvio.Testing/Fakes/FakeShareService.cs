/*
 * Records each share request as a tuple in call order and opens no chooser.
 */
using Orvio.Engine;

namespace Orvio.Testing;

public sealed class FakeShareService : IShareService
{
    public List<(string Subject, string Text, string ChooserTitle)> Shares { get; } = [];

    public void ShareText(string subject, string text, string chooserTitle) => Shares.Add((subject, text, chooserTitle));
}
