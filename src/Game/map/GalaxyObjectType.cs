namespace Prismfall.Map;

/// <summary>The kinds of map object: constellations hold levels, fake ones only decorate, the black hole hosts the endless stage.</summary>
public enum GalaxyObjectType
{
    None = 0,
    Constellation = 1,
    FakeConstellation = 2,
    BlackHole = 3,
}
