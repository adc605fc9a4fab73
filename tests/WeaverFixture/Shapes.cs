/*
 * Gathers the member kinds whose slot numbering is tested: overloads, accessors, explicit
 * interface members, constructors and a static method. The order of declaration matters to that
 * test.
 */
namespace WeaverFixture;

public class Shapes : ILabelled, IDisposable
{
    private string label = "shapes";

    public Shapes()
    {
    }

    public Shapes(string label) => this.label = label;

    public int Area(int side) => side * side;

    public int Area(int width, int height) => width * height;

    /// <summary>
    /// Shares the name Area, so it is numbered after the two int overloads.
    /// </summary>
    public string Area<T>(T shape) => $"area of {shape}";

    public string Name { get; set; } = "";

    public string Tag { get; init; } = "";

    string ILabelled.Label => label;

    void ILabelled.Relabel(string label) => this.label = label;

    public bool Disposed { get; private set; }

    public void Dispose() => Disposed = true;

    public static int Count(params int[] sides) => sides.Length;
}
