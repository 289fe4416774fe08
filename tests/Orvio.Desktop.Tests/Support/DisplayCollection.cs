namespace Orvio.Desktop.Tests.Support;

/// <summary>The tests that draw on the one graphics device of the virtual screen.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<RenderHost>
{
    public const string Name = "Display";
}
