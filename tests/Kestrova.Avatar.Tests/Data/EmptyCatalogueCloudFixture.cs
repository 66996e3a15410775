namespace Kestrova.Avatar.Tests.Data;

/// <summary>The same cloud without a single catalogue entry.</summary>
public sealed class EmptyCatalogueCloudFixture : DataCloudFixture
{
    protected override bool WithCatalogue => false;
}
