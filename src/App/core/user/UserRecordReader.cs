using Engine;

// Fills a user record from its JSON text, framed by the record's warning lines. Personal fields are
// masked in both lines. A text that is no JSON throws, and the caller keeps its old record.
public static class UserRecordReader
{
    public static void Fill(object record, string json, string? startLabel, string? endLabel)
    {
        if (startLabel is not null) Debug.LogWarning(startLabel + PersonalData.Redact(json));
        JsonUtility.FromJsonOverwrite(json, record);
        if (endLabel is not null) Debug.LogWarning(endLabel + PersonalData.Redact(JsonUtility.ToJson(record)));
    }
}
