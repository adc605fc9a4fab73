public enum TransferOutcome
{
    Pending,
    Success,
    // No answer: not reached, the connection broke, or the time-out passed.
    ConnectionError,
    // An answer with an error status; its body is still read.
    HttpError,
}
