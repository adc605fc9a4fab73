using System.Collections;

// One pending exchange with the game server, and a waitable: running while isDone is false.
public interface IServerRequest : IEnumerator
{
    int Op { get; }

    byte[]? GetReqBytes();

    void SetRespBytes(byte[] bytes);

    bool isDone { get; set; }

    bool Succeed { get; set; }
}
