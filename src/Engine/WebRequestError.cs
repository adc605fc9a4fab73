namespace Engine;

public enum WebRequestError
{
    None,
    // The server answered with a status of 400 or above; the body is still readable.
    HttpStatus,
    // No answer: the host could not be resolved or reached, or the connection broke.
    Network,
    Timeout,
    Aborted,
    // The answer arrived but could not be stored (for example the target file).
    DataProcessing,
}
