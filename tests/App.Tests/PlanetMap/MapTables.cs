/*
 * Builds the terrain, texture, goods and sky tables in memory and registers a configuration proxy
 * that reads them from a fake bundle, so a test can set up map data without built content.
 */
using App.Tests.Configuration;
using Config;
using Google.Protobuf;

namespace App.Tests.PlanetMap;

// A configuration proxy with the map's tables: terrains with the given texture counts (texture ids
// numbered from 1), and the goods and skies given.
internal static class MapTables
{
    /// <summary>
    /// Leaving out goods gives an empty table, while leaving out skies gives two, with ids 1 and 2.
    /// </summary>
    public static void Register(int[] texturesPerTerrain, PlanetObject[]? goods = null, Sky[]? skies = null, int unlistedTextures = 0)
    {
        var terrains = new List<IMessage>();
        var textures = new List<IMessage>();
        var id = 1;
        for (var t = 0; t < texturesPerTerrain.Length; t++)
        {
            var row = new Terrain { Type = (TerrainType)t, Voice = $"Assets/Game/Sounds/Terrain/T{t}First.wav", VoiceKeep = $"Assets/Game/Sounds/Terrain/T{t}Keep.wav" };
            // The id runs on across terrains: counts of 2 and 1 give the first terrain textures 1
            // and 2 and the second texture 3.
            for (var i = 0; i < texturesPerTerrain[t]; i++, id++)
            {
                row.TextureArr.Add(id);
                textures.Add(new TerrainTexture { Id = id, Texture = $"Assets/Game/Textures/Terrain/T{id}.png" });
            }
            terrains.Add(row);
        }
        // Adds texture rows that no terrain refers to, with ids continuing after the last listed
        // one.
        for (var i = 0; i < unlistedTextures; i++, id++) textures.Add(new TerrainTexture { Id = id, Texture = $"Assets/Game/Textures/Terrain/T{id}.png" });
        var bundle = new FakeBundle(
            new TableAsset("Terrain_type", TableFile.Of([.. terrains])),
            new TableAsset("TerrainTexture_id", TableFile.Of([.. textures])),
            new TableAsset("PlanetObject_id", TableFile.Of([.. goods ?? []])),
            new TableAsset("Sky_id", TableFile.Of([.. skies ?? [new Sky { Id = 1 }, new Sky { Id = 2 }]])));
        AppFacade.GetInstance().RegisterProxy(new ConfigProxy(() => bundle, _ => { }));
    }
}
