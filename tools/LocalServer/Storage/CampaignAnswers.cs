using Google.Protobuf;

namespace LocalServer.Storage;

// What the campaign exchanges answer, as set by whoever runs the server: one stored reply per
// operation and selector (an activity type, a QR code kind). Nothing stored: the campaign is off.
internal sealed class CampaignAnswers(ServerDatabase database)
{
    public void Set(int op, int selector, IMessage answer) => database.Run(c => c.Execute("""
        INSERT INTO campaign_answers (op, selector, body) VALUES ($op, $selector, $body)
        ON CONFLICT (op, selector) DO UPDATE SET body = excluded.body
        """, ("$op", op), ("$selector", selector), ("$body", answer.ToByteArray())));

    public T Get<T>(int op, int selector) where T : IMessage<T>, new()
    {
        var body = database.Run(c => c.Scalar<byte[]?>("SELECT body FROM campaign_answers WHERE op = $op AND selector = $selector",
            ("$op", op), ("$selector", selector)));
        var answer = new T();
        if (body is not null) answer.MergeFrom(body);
        return answer;
    }
}
