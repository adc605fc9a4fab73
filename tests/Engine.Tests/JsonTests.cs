/*
 * Pins how JsonUtility maps text to objects and back: it handles public fields by their exact
 * names, leaves properties alone, and keeps the present value of a field that the text does not
 * name.
 */
using Engine;

namespace Engine.Tests;

public class JsonTests
{
    [Serializable]
    public class Inner
    {
        public int n = 1;
    }

    [Serializable]
    public class Record
    {
        /// <summary>
        /// The starting values here differ from the type's default, so a field left alone can be
        /// told from one that was cleared.
        /// </summary>
        public string Name = "keep";
        public int Count = 5;
        public float Ratio;
        public bool Flag;
        public string[] Tags = [];
        public List<Inner> Items = new();
        public Inner Child = new();
        public Vector3 Where;
        public DayOfWeek Day;
        public string Hidden { get; set; } = "property";
    }

    [Fact]
    public void Reads_public_fields_by_exact_name_ignoring_unknown_and_keeping_missing()
    {
        // "count" differs from Count only in case and comes later, so a loose match would give 100
        // instead of 9. Name is absent, and Day is given as a number: 2 is Tuesday because
        // DayOfWeek counts from Sunday as 0.
        var r = JsonUtility.FromJson<Record>("""{"Count":9,"count":100,"Unknown":{"x":1},"Tags":["a","b"],"Items":[{"n":2},{}],"Child":{"n":3},"Where":{"x":1,"y":2,"z":3},"Day":2,"Hidden":"no","Ratio":0.5,"Flag":true}""");
        Assert.Equal("keep", r.Name);
        Assert.Equal(9, r.Count);
        Assert.Equal(["a", "b"], r.Tags);
        // The second item is an empty object, so it keeps the initial n of 1.
        Assert.Equal([2, 1], r.Items.Select(i => i.n));
        Assert.Equal(3, r.Child.n);
        Assert.True(r.Where == new Vector3(1, 2, 3));
        Assert.Equal(DayOfWeek.Tuesday, r.Day);
        Assert.Equal("property", r.Hidden);
        Assert.Equal(0.5f, r.Ratio);
        Assert.True(r.Flag);
    }

    [Fact]
    public void Overwrite_keeps_fields_the_text_does_not_name()
    {
        var r = new Record { Name = "before", Count = 1 };
        JsonUtility.FromJsonOverwrite("""{"Count":2}""", r);
        // Name stays "before", the value of the given object, rather than going back to the
        // initial "keep".
        Assert.Equal(("before", 2), (r.Name, r.Count));
    }

    [Fact]
    public void Writes_compact_json_of_public_fields()
    {
        var json = JsonUtility.ToJson(new Inner { n = 4 });
        Assert.Equal("""{"n":4}""", json);
        var again = JsonUtility.FromJson<Record>(JsonUtility.ToJson(new Record { Name = "名字", Tags = ["x"] }));
        Assert.Equal("名字", again.Name);
        Assert.Equal(["x"], again.Tags);
        Assert.DoesNotContain("Hidden", JsonUtility.ToJson(new Record()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{oops")]
    public void Bad_text_is_an_argument_error(string text) => Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Record>(text));
}
