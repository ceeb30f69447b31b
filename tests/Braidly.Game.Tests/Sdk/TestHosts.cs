using Braidly.Desktop.Host;
using Braidly.Engine;

namespace Braidly.Game.Tests
{
    /// <summary>The headless backend the tests run on, and the host objects of a started SDK: the desktop host stand-in and the SDK host object "GameSDK".</summary>
    static class TestHosts
    {
        public static HeadlessBackend Headless => Braidly.Engine.Engine.Headless ?? throw new InvalidOperationException("the engine runs on a real backend");

        public static DesktopHost Desktop => DesktopHost.Current ?? throw new InvalidOperationException("the desktop bridge has not made its host stand-in");

        public static SceneObject SdkObject => SceneObject.Find(GameSDK.SdkObjectName) ?? throw new InvalidOperationException("the SDK host object does not exist");
    }
}
