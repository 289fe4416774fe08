namespace Orvio.EndToEnd.Tests.Client;

/// <summary>One engine runs at a time (singletons reach it through GameEngine.Current): the client's tests run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Client on an engine";
}
