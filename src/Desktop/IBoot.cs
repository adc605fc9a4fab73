namespace Desktop;

// What starts in the world once the host is up: registers scenes and loads the first.
public interface IBoot
{
    void Boot();
}
