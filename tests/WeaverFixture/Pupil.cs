/*
 * Logs its own entry after Person's constructor has finished.
 */
namespace WeaverFixture;

public class Pupil : Person
{
    public Pupil(string name) : base(name) => Log.Add("pupil body");
}
