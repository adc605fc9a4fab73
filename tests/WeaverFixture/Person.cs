/*
 * Logs its construction in order: field initialiser, body, then "named" unless the name is empty.
 */
namespace WeaverFixture;

public class Person
{
    public Person(string name)
    {
        Name = name;
        Log.Add("person body");
        if (name.Length == 0)
            return;
        Log.Add("named");
    }

    public string Name { get; set; }

    public List<string> Log { get; } = ["field initialiser"];
}
