namespace NorvexVR.Tests.Support;

/// <summary>Tests that change process-wide engine state (application, logging, environment) run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public class EngineCollection
{
}
