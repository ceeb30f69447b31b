/*
 * Runs the HTTP client against a loopback server and checks the result that each request hands to
 * its callback. Results of sent requests arrive on the main thread, so the tests pump until the
 * callback has run. Time-outs follow the test clock, which a test advances by hand, while the
 * /slow route holds its answer until a gate opens, so neither depends on real delays. The last two
 * tests check the main-thread queue without any request.
 */
using Braidly.Game;

namespace Braidly.Game.Tests.Sdk
{
    public class HttpClientTests : SdkTestBase
    {
        /// <summary>
        /// Holds the /slow answer back until a test or Dispose opens it. Asynchronous continuations
        /// keep the server's handler from running inside the call that opens the gate.
        /// </summary>
        readonly TaskCompletionSource slowGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Set once a /slow request has reached the server, so a test can tell that it is really
        /// under way before moving the clock.
        /// </summary>
        readonly TaskCompletionSource slowArrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        readonly LoopbackServer server;

        public HttpClientTests()
        {
            server = new LoopbackServer(async request =>
            {
                // Routes go by path alone; the query does not affect the choice, and /ok echoes
                // its n so a test can tell which request was answered.
                switch (request.Url?.AbsolutePath)
                {
                    case "/ok": return (200, "hello " + request.QueryString["n"]);
                    case "/slow":
                        slowArrived.TrySetResult();
                        await slowGate.Task;
                        return (200, "late");
                    case "/created": return (201, "made");
                    default: return (404, "nothing");
                }
            });
        }

        public override void Dispose()
        {
            // The gate opens before the server goes, so a handler still waiting on /slow can
            // finish. TrySetResult allows for a test that has already opened it.
            slowGate.TrySetResult();
            server.Dispose();
            base.Dispose();
        }

        [Fact]
        public void A_request_gives_one_result_on_the_main_thread_and_a_duplicate_url_none()
        {
            var results = new List<(WebData data, int thread)>();
            string url = server.Url("/ok?n=1");
            HttpClient.Request(url, "p", d => results.Add((d, Environment.CurrentManagedThreadId)), "GET", true, 10);
            // The same URL is still in flight, so this call is dropped and its callback is not
            // run, not even with a failure.
            HttpClient.Request(url, "second", d => results.Add((d, Environment.CurrentManagedThreadId)), "GET", true, 10);

            // The result and the end of the in-flight mark are separate events, so the wait covers
            // both.
            PumpUntil(() => results.Count > 0 && !HttpClient.IsInFlight(url));
            Clock.Advance(20_000); // the first request's time-out would have fired by now
            while (Common.PendingCount > 0) Common.SendMessageByMainThread();

            var only = Assert.Single(results);
            Assert.True(only.data.isSuccess);
            Assert.Equal("hello 1", only.data.msg);
            Assert.Equal("p", only.data.param);
            Assert.Equal(Environment.CurrentManagedThreadId, only.thread);
            Assert.Contains("已经存在 放弃 " + server.Url("/ok"), Texts);
            // The log names the URL without its query, because a query can carry secrets.
            Assert.DoesNotContain(Texts, t => t.Contains("n=1"));
        }

        [Fact]
        public void A_time_out_delivers_one_failure_and_drops_the_late_answer()
        {
            var results = new List<WebData>();
            string url = server.Url("/slow?k=secret");
            HttpClient.Request(url, "t", d => results.Add(d), "GET", true, 10);
            // This is a wait in real time for the request to reach the server; advancing the clock
            // earlier could time out a request that was not yet sent.
            Assert.True(slowArrived.Task.Wait(TimeSpan.FromSeconds(30)));

            // The request's limit is 10 seconds and the clock counts milliseconds, so this lands
            // exactly on the limit.
            Clock.Advance(10_000);
            PumpUntil(() => results.Count > 0 && !HttpClient.IsInFlight(url));
            // The server answers only now, after the failure was delivered; the single result
            // below shows that this answer adds none.
            slowGate.TrySetResult();

            var failure = Assert.Single(results);
            Assert.False(failure.isSuccess);
            // A time-out carries an empty description, which tells it apart from the failures by
            // status, whose description is filled.
            Assert.Equal("", failure.statedesc);
            Assert.Equal("", failure.msg);
            Assert.Equal("t", failure.param);
            Assert.Contains("req web timeout ,url " + server.Url("/slow"), Texts);
            Assert.Contains("已经超时 丢弃本次响应 " + server.Url("/slow"), Texts);

            // The URL is free again once the aborted request reported back.
            var again = new List<WebData>();
            HttpClient.Request(server.Url("/ok?n=2"), "", d => again.Add(d));
            PumpUntil(() => again.Count > 0);
            Assert.True(again[0].isSuccess);
        }

        /// <summary>
        /// A 404 comes back as a web exception, while 201 fails under its status name: a success
        /// status other than 200 is still a failure.
        /// </summary>
        public static IEnumerable<object[]> Failures => new[]
        {
            new object[] { "/missing", "WebException " },
            new object[] { "/created", "Created" },
        };

        [Theory]
        [MemberData(nameof(Failures))]
        public void Other_statuses_fail_with_their_description(string path, string statedescStart)
        {
            var results = new List<WebData>();
            HttpClient.Request(server.Url(path), "", d => results.Add(d));
            PumpUntil(() => results.Count > 0);
            Assert.False(results[0].isSuccess);
            Assert.Equal("", results[0].msg);
            Assert.StartsWith(statedescStart, results[0].statedesc);
        }

        [Theory]
        [InlineData("?a=1")]
        [InlineData("")]
        public void An_empty_url_or_one_starting_with_a_question_mark_fails_at_once_on_the_calling_thread(string url)
        {
            WebData? result = null;
            // The callback has run by the time Request returns, so there is no pumping, and the
            // server sees no request.
            HttpClient.Request(url, "x", d => result = d);
            Assert.NotNull(result);
            Assert.False(result.Value.isSuccess);
            Assert.Equal("", result.Value.statedesc);
            Assert.Equal("x", result.Value.param);
            Assert.Empty(server.Requests);
        }

        [Fact]
        public void Plain_http_to_a_host_that_is_not_loopback_is_refused_without_traffic()
        {
            var results = new List<WebData>();
            // The .invalid domain is reserved and belongs to no real host.
            HttpClient.Request("http://example.invalid/user/h5Login?pwd=x", "", d => results.Add(d));
            PumpUntil(() => results.Count > 0);
            Assert.False(results[0].isSuccess);
            Assert.StartsWith("WebException ", results[0].statedesc);
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_redirect_between_loopback_hosts_is_followed(bool relative)
        {
            var results = new List<WebData>();
            // A relative target is resolved against the address that redirected. The n in the
            // reply comes from the target, so "hello 3" proves that n=0 was not carried over.
            server.Redirect("/moved", relative ? "/ok?n=3" : server.Url("/ok?n=3"), 301);
            HttpClient.Request(server.Url("/moved?n=0"), "", d => results.Add(d));
            PumpUntil(() => results.Count > 0);
            Assert.True(results[0].isSuccess);
            Assert.Equal("hello 3", results[0].msg);
        }

        [Theory]
        [InlineData(1)]
        [InlineData(2)]
        public void A_redirect_to_plain_http_off_loopback_is_not_followed_at_any_hop(int hops)
        {
            using var outside = new OutsideHost();
            const string Query = "?userId=7&token=tok-Secret-3";
            string target = outside.Url("/collect" + Query);
            // With one hop, /first points straight outside; with two, it leads to /second on
            // loopback, which then points outside. The rule must therefore hold for each new
            // address, not just the first.
            server.Redirect("/first", hops == 1 ? target : server.Url("/second" + Query));
            server.Redirect("/second", target);
            var results = new List<WebData>();

            HttpClient.Request(server.Url("/first" + Query), "p", d => results.Add(d));
            PumpUntil(() => results.Count > 0 && !HttpClient.IsInFlight(server.Url("/first" + Query)));

            var result = Assert.Single(results);
            // The redirect that is not followed becomes the result: Found is the name of status
            // 302.
            Assert.Equal((false, "", "Found", "p"), (result.isSuccess, result.msg, result.statedesc, result.param));
            Assert.Contains((DebugLevel.Error, "HttpStatusCode = Found"), Lines);
            // The loopback server sees one request per hop, so two hops mean that /second was
            // reached before the chain stopped.
            Assert.Equal(hops, server.Requests.Count);
            Assert.Empty(outside.RequestLines);
            Assert.DoesNotContain(Texts, t => t.Contains("tok-Secret-3"));
        }

        [Fact]
        public void The_main_thread_queue_runs_five_items_per_frame_in_order()
        {
            var ran = new List<int>();
            for (int i = 0; i < 7; i++)
            {
                // A for loop has one variable for all its rounds; without this copy each queued
                // action would add the final value 7.
                int n = i;
                Common.ChildThreadCall(() => ran.Add(n));
            }
            // Of seven items the first call runs five and the second the remaining two.
            Common.SendMessageByMainThread();
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ran);
            Common.SendMessageByMainThread();
            Assert.Equal(Enumerable.Range(0, 7), ran);
        }

        [Fact]
        public void A_failing_item_ends_the_frame_and_the_rest_run_later()
        {
            var ran = new List<int>();
            Common.ChildThreadCall(() => ran.Add(1));
            Common.ChildThreadCall(() => throw new InvalidOperationException("boom"));
            Common.ChildThreadCall(() => ran.Add(3));
            // The exception reaches the caller. The failing item has already left the queue, or
            // the next call would throw again instead of running item 3.
            Assert.Throws<InvalidOperationException>(() => Common.SendMessageByMainThread());
            Assert.Equal(new[] { 1 }, ran);
            Common.SendMessageByMainThread();
            Assert.Equal(new[] { 1, 3 }, ran);
        }
    }
}
