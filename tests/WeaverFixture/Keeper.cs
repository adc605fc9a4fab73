/*
 * A generic class whose virtual method takes its type parameter.
 */
namespace WeaverFixture;

public class Keeper<T>
{
    public virtual string Keep(T item) => $"kept {item}";
}
