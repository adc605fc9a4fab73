/*
 * Names the stages of a QR sign-in; a new session starts at Waiting, the zero value.
 */
namespace LocalServer.Platform;

public enum QrStatus { Waiting, Scanned, Confirmed, Expired }
