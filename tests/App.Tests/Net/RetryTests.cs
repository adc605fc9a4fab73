/*
 * Covers what the sender does when a send fails: pause, send again, and after the fourth failure
 * in a row ask the user. Each test fails the newest scripted transfer and steps frames until
 * another post appears, so the number of posts measures the resends. The question is routed to
 * Ask, which records it and replies with the answer field; a test that wants a refusal must change
 * that field before the question comes up.
 */
using System.Collections;
using Google.Protobuf;
using Engine;
using Network;

namespace App.Tests.Net;

public class RetryTests : NetTest
{
    private readonly List<(string Text, string Title)> questions = [];
    private bool answer = true;

    public RetryTests() => AppServices.Current.AskReconnect = Ask;

    // The dialog stays open for a few frames before it is answered.
    private IEnumerator Ask(string text, string title, Action<bool> reply)
    {
        questions.Add((text, title));
        // The open frames make the sender wait for the reply instead of finding it at once.
        for (var i = 0; i < 3; i++) yield return null;
        reply(answer);
    }

    [Fact]
    public void Connection_errors_wait_1_2_and_3_seconds_then_ask_and_start_counting_again()
    {
        var request = Raw((int)OpCode.UserData);
        Frames();

        var gaps = new List<double>();
        for (var failure = 1; failure <= 5; failure++)
        {
            // The count is taken before the failure, so the wait below ends only with a post made
            // in response to it.
            var posts = Transport.Posts.Count;
            Transport.Last.FailConnection();
            var start = Time.time;
            Assert.True(StepUntil(() => Transport.Posts.Count > posts, 600));
            gaps.Add(Time.time - start);
        }

        Assert.Equal([1, 2, 3], gaps.Take(3).Select(g => Math.Round(g)));
        // The gap covers only the few frames the dialog stays open. Answering yes resets the
        // count, so the fifth failure waits one second again, like the first.
        Assert.True(gaps[3] < 0.2, "after the fourth failure the question comes instead of a wait");
        Assert.Equal(1, Math.Round(gaps[4]));
        Assert.Equal([(ServerRequestQueueSender.ReconnectText, ServerRequestQueueSender.ReconnectTitle)], questions);
        Assert.Equal(5, Logs.Messages(LogType.Error).Count(m => m.Contains("Cannot connect")));
        Assert.False(request.isDone);
        // Six posts were made, the first and five resends, but the request is announced in the log
        // once.
        Assert.Equal(1, Logs.Messages(LogType.Log).Count(m => m == "Send server request 1005"));
    }

    [Fact]
    public void A_resend_carries_the_request_id_of_its_first_send_and_the_next_request_a_new_one()
    {
        var first = Raw((int)OpCode.UserData);
        var second = Raw((int)OpCode.UserAccount);
        Frames();
        var posts = Transport.Posts.Count;
        Transport.Last.FailConnection();
        Assert.True(StepUntil(() => Transport.Posts.Count > posts, 600));
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.UserData));
        // Two posts exist by now, the send and its resend; a third means that the second request
        // has left. The ids are therefore first, first, second.
        Assert.True(StepUntil(() => first.isDone && Transport.Posts.Count > posts + 1, 600));

        var ids = Transport.Posts.Select(p => p.Envelope.RequestId).ToList();
        Assert.NotEqual(0, ids[0]);
        Assert.Equal(ids[0], ids[1]);
        Assert.NotEqual(ids[0], ids[2]);
        Assert.False(second.isDone);
    }

    [Fact]
    public void Answering_no_fails_the_waiting_request()
    {
        answer = false;
        var request = Raw((int)OpCode.UserData);
        var next = Raw((int)OpCode.UserAccount);
        Frames();

        for (var i = 0; i < 4; i++)
        {
            var posts = Transport.Posts.Count;
            Transport.Last.FailConnection();
            // The fourth failure brings no resend, because the answer is no, so the wait must also
            // end when the request is done.
            StepUntil(() => Transport.Posts.Count > posts || request.isDone, 600);
        }

        Assert.True(request.isDone);
        Assert.False(request.Succeed);
        Assert.Single(questions);
        // No frame is stepped after the loop, so the next request must already have left by the
        // time the refused one is done.
        Assert.Equal((int)OpCode.UserAccount, Transport.Last.Part.Cmd);
        Assert.False(next.isDone);
    }

    [Fact]
    public void Error_statuses_with_unreadable_bodies_count_on_to_the_question()
    {
        var request = Raw((int)OpCode.UserData);
        Frames();

        for (var i = 0; i < 4; i++)
        {
            var posts = Transport.Posts.Count;
            // The two bytes announce five more that are missing, so the body cannot be read as a
            // reply and the failure counts like a lost connection.
            Transport.Last.FailStatus([0x0A, 0x05]);
            Assert.True(StepUntil(() => Transport.Posts.Count > posts, 900));
        }

        Assert.Single(questions);
        Assert.False(request.isDone);
    }

    [Fact]
    public void The_body_of_an_error_status_is_taken_as_the_reply()
    {
        var request = Raw((int)OpCode.UserData);
        Frames();
        Transport.Last.FailStatus(ScriptedTransport.Answer((int)OpCode.UserData, new UserDataResp { Result = ResultCode.DataError }).ToByteArray());

        Assert.True(StepUntil(() => request.isDone, 120));
        // Succeed says that an answer to the request arrived, not that its result code is good:
        // here the code is DataError and the status 500.
        Assert.True(request.Succeed);
        Assert.Single(Transport.Posts);
    }

    [Fact]
    public void A_resend_after_a_connection_error_carries_the_token_of_that_moment()
    {
        Raw((int)OpCode.UserData);
        Frames();
        // The token changes between send and failure, so the resend shows that the envelope is
        // built anew and not kept from the first attempt.
        Proxy.token = "later";
        Transport.Last.FailConnection();
        StepUntil(() => Transport.Posts.Count == 2, 120);

        Assert.Equal("", Transport.Posts[0].Envelope.Token);
        Assert.Equal("later", Transport.Posts[1].Envelope.Token);
    }
}
