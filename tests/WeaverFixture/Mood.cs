/*
 * Three moods; Counter.Feel gives Glad above zero, otherwise Sad.
 */
namespace WeaverFixture;

public enum Mood
{
    Sad,
    Glad,
    Proud,
}
