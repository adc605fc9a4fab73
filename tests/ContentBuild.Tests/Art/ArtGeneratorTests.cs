/*
 * Runs the art generator and checks what it returns: a map from output path, such as
 * Models/Goods/Deer.tessel, to the bytes of that file. The first three tests read the repository's
 * own game folder, so editing that art can change their outcome. One of them instantiates the
 * generated template in a headless engine and steps its animator through walking and idling. The
 * last test writes small broken sources to a temp folder and expects an error naming both the file
 * and the reason.
 */
using System.Text.Json;
using ContentBuild.Art;
using ContentBuild.Tests.Tables;

namespace ContentBuild.Tests.Art;

public class ArtGeneratorTests
{
    private static readonly string Game = Path.Combine(RepoPaths.Content, "game");

    [Fact]
    public void The_repositorys_art_is_the_same_bytes_every_build()
    {
        var first = ArtGenerator.Run(Game, RepoPaths.Content);
        var second = ArtGenerator.Run(Game, RepoPaths.Content);
        // Keys are compared before values, so a missing or extra file fails here and not as a
        // failed lookup in the next assertion.
        Assert.Equal(first.Keys, second.Keys);
        Assert.All(first, a => Assert.Equal(a.Value, second[a.Key]));
        Assert.Contains("Models/Goods/Deer.tessel", first.Keys);
        Assert.Contains("Textures/Terrain/Water02.png", first.Keys);
        Assert.Contains("Audio/se_err021.mp3", first.Keys);
        // The path ends in .mp3 but the bytes begin with a RIFF header, so the extension does not
        // tell the format of a generated sound.
        Assert.Equal("RIFF"u8.ToArray(), first["Audio/se_err021.mp3"][..4]);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, first["Textures/Terrain/Water02.png"][..4]);
    }

    [Theory]
    [InlineData("Deer")]
    [InlineData("Rabbit")]
    [InlineData("Panda")]
    [InlineData("Fox")]
    [InlineData("Squirrel")]
    public void Every_animal_has_the_parts_the_map_animates(string animal)
    {
        var template = ArtGenerator.Run(Game, RepoPaths.Content)[$"Models/Goods/{animal}.tessel"];
        using var json = JsonDocument.Parse(template);
        var parts = json.RootElement.GetProperty("children").EnumerateArray().Select(c => c.GetProperty("name").GetString()).ToArray();
        // Superset takes the required names first, so an animal may have more parts than these
        // seven but may not lack one.
        Assert.Superset(new HashSet<string?>(["Body", "Head", "Tail", "LegFL", "LegFR", "LegBL", "LegBR"]), new HashSet<string?>(parts));
        Assert.Equal("PlanetObject", json.RootElement.GetProperty("layer").GetString());
    }

    [Theory]
    [InlineData("Deer")]
    [InlineData("Rabbit")]
    [InlineData("Panda")]
    [InlineData("Fox")]
    [InlineData("Squirrel")]
    public void Every_animal_walks_head_first_and_idles_through_its_animator(string animal)
    {
        var bytes = ArtGenerator.Run(Game, RepoPaths.Content)[$"Models/Goods/{animal}.tessel"];
        // The host is created before the template is instantiated and, being declared first, is
        // disposed after the log capture.
        using var host = new Engine.HeadlessHost(new Engine.HostOptions { ConsoleLog = false });
        using var logs = new Engine.LogCapture();
        var go = Engine.ObjectTemplate.Parse(bytes, animal).Instantiate();
        var animator = go.GetComponentInChildren<Engine.Animation.Animator>();
        Assert.NotNull(animator);
        Engine.Transform Part(string name) => go.transform.Find(name)!;
        // Turned half round: the head is ahead of the body along +z, where the map's LookAt points it.
        Assert.True(Part("Head").position.z > Part("Body").position.z);
        // The animator gets two steps to settle in "rest" before the pose is read, because the
        // later angles and positions are measured against this pose.
        host.Step(2);
        Assert.Equal("rest", animator.currentState);
        var legAtRest = Part("LegFL").localRotation;
        var bodyAtRest = Part("Body").localPosition;

        animator.SetBool(WalkerAnimator.Walking, true);
        // The leg swings to and fro, so one sample could catch it near its rest angle. Taking the
        // largest of 40 samples measures the full swing, which must be between 20 and 30 degrees.
        var swings = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            swings.Add(Engine.Quaternion.Angle(legAtRest, Part("LegFL").localRotation));
        }
        Assert.Equal("walk", animator.currentState);
        Assert.InRange(swings.Max(), 20f, 30f);
        animator.SetBool(WalkerAnimator.Walking, false);
        host.Step(30);
        Assert.Equal("rest", animator.currentState);
        // Stopping must bring the leg back to within half a degree, while the body position is
        // compared with no tolerance given.
        Assert.Equal(0f, Engine.Quaternion.Angle(legAtRest, Part("LegFL").localRotation), 0.5f);
        Assert.Equal(bodyAtRest, Part("Body").localPosition);

        var headAtRest = Part("Head").localRotation;
        // Walking is a bool that the test has to clear, but idling is a trigger: nothing resets it
        // here, and the animator must be back in "rest" after the 60 further steps below.
        animator.SetTrigger(WalkerAnimator.Idle);
        var nods = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            nods.Add(Engine.Quaternion.Angle(headAtRest, Part("Head").localRotation));
        }
        Assert.InRange(nods.Max(), 10f, 20f);
        host.Step(60);
        Assert.Equal("rest", animator.currentState);
        Assert.Empty(logs.Messages(Engine.LogType.Error));
    }

    /// <summary>
    /// Each case gives a file name, its text and a piece of the expected message. The ending of the
    /// name, such as .models.json or .sounds.json, goes with the kind of source inside. The two
    /// cases with "../" check that neither a model reference nor an output name can climb out of
    /// its folder.
    /// </summary>
    [Theory]
    [InlineData("m.models.json", """{ "Tree": { "parts": [ { "name": "Trunk", "shape": "blob" } ] } }""", "unknown shape \"blob\"")]
    [InlineData("m.models.json", """{ "Tree": { "layer": "Clouds", "parts": [ { "name": "Trunk" } ] } }""", "unknown layer \"Clouds\"")]
    [InlineData("m.models.json", """{ "Tree": { "parts": [] } }""", "has no parts")]
    [InlineData("m.models.json", """{ "Tree": { "animator": "dancer", "parts": [ { "name": "Trunk" } ] } }""", "unknown animator \"dancer\"")]
    [InlineData("p.pictures.json", """{ "Grass": { "kind": "terrain", "base": "green" } }""", "\"green\" is not a colour")]
    [InlineData("p.pictures.json", """{ "Icon": { "kind": "icon", "model": "../secret.models.json#Tree" } }""", "is not \"<file under content/>#<model>\"")]
    [InlineData("s.sounds.json", """{ "Tap": { "wave": "sine", "notes": [] } }""", "needs \"notes\"")]
    [InlineData("s.sounds.json", """{ "../Tap": { "notes": [[440, 0.1]] } }""", "is not a plain file name")]
    public void A_broken_source_stops_the_build_with_its_file_and_reason(string file, string text, string reason)
    {
        var folder = Directory.CreateTempSubdirectory("art-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, file), text);
            // The temp folder stands for both the source folder and the content root, so the
            // broken file is the only source the generator can find.
            var error = Assert.Throws<ContentBuildException>(() => ArtGenerator.Run(folder, folder));
            Assert.Contains(reason, error.Message);
            Assert.Contains(file, error.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
