namespace LocalServer.Api;

// A family of operations; each group registers its handlers in the table.
internal interface IOpHandlerGroup
{
    void Register(OpTable table);
}
