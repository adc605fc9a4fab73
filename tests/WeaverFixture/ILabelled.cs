/*
 * Declares a getter and a method that Shapes implements explicitly.
 */
namespace WeaverFixture;

public interface ILabelled
{
    string Label { get; }

    void Relabel(string label);
}
