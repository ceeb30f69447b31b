using Braidly.Game;

namespace Braidly.Game.Tests.Rewards
{
    /// <summary>The SDK start-up run again by the login retry, against a scripted service whose platform login waits for the test.</summary>
    public class LoginRetryTests : RewardsTestBase
    {
        readonly ScriptedService service = new ScriptedService();
        readonly ManualResetEventSlim loginGate = new ManualResetEventSlim(false);

        public LoginRetryTests()
        {
            service.Reply("/user/h5Login", _ =>
            {
                loginGate.Wait(TimeSpan.FromSeconds(30));
                return "{\"ret\":1,\"userId\":42,\"token\":\"tok\",\"time\":1700000000}";
            });
        }

        public override void Dispose()
        {
            loginGate.Set();
            service.Dispose();
            base.Dispose();
        }

        [Fact]
        public void After_one_retry_the_earlier_login_callback_is_gone_and_the_switch_handler_runs_twice()
        {
            SdkSettings.Current = service.ClientSettings();
            SDKMgr.Ins.Init();
            var told = new List<bool>();
            GameSDK.ModuleMgr.Module<GFW_Login>().Login(false, (ok, _) => told.Add(ok), "");

            // The first retry tick runs the start-up again while the platform login is still unanswered.
            Clock.Advance(SDKMgr.LoginRetryIntervalMs);
            Engine.Engine.Tick();
            Assert.Equal(1, SDKMgr.ReGetLoginTimes);
            loginGate.Set();
            PumpUntil(() => SwMgr.Ins.loginSuc && Texts.Count(t => t.StartsWith("swc = ")) >= 2, withEngine: true);

            Assert.True(SDKMgr.loginFlag);
            Assert.Empty(told);
            Assert.Single(service.To("/game/mobile/stat/gameUnifySwitch"));
            Assert.Equal(2, Texts.Count(t => t.StartsWith("swc = ")));
        }
    }
}
