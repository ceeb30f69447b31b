using Braidly.Game;

namespace Braidly.Game.Tests.Sdk
{
    public class LogSanitizerTests
    {
        public static TheoryData<string, string> Messages => new()
        {
            // The login reply: its withdrawal key, token and password go, the rest stays.
            { "{\"ret\":1,\"userId\":7,\"token\":\"t-1\",\"key\":\"k-1\",\"password\":\"p-1\",\"time\":1700000000}",
              "{\"ret\":1,\"userId\":7,\"token\":\"\",\"key\":\"\",\"password\":\"\",\"time\":1700000000}" },
            // Any member whose name marks a secret, in any case, nested or inside a string holding JSON.
            { "{\"appKey\":\"a\",\"extractKey\":\"b\",\"platPwdKey\":\"c\",\"clientSecret\":\"d\",\"AccessToken\":\"e\",\"pwd\":\"f\",\"credentials\":[1]}",
              "{\"appKey\":\"\",\"extractKey\":\"\",\"platPwdKey\":\"\",\"clientSecret\":\"\",\"AccessToken\":\"\",\"pwd\":\"\",\"credentials\":\"\"}" },
            { "{\"data\":\"{\\\"KEY\\\":\\\"k-2\\\",\\\"name\\\":\\\"n\\\"}\"}", "{\"data\":\"{\\\"KEY\\\":\\\"\\\",\\\"name\\\":\\\"n\\\"}\"}" },
            // Text that is not JSON as a whole.
            { "login back {\"key\":\"k-3\",\"userId\":8", "login back {\"key\":\"\",\"userId\":8" },
            { "reply \"apiKey\": 12345, \"ok\": 1", "reply \"apiKey\": \"\", \"ok\": 1" },
            // Names that only look alike stay.
            { "{\"keyboard\":\"x\",\"tokens_left\":3,\"monkeys\":2}", "{\"keyboard\":\"x\",\"tokens_left\":\"\",\"monkeys\":2}" },
        };

        [Theory, MemberData(nameof(Messages))]
        public void Secret_members_are_blanked_and_the_rest_kept(string message, string logged)
        {
            Assert.Equal(logged, LogSanitizer.BlankSecrets(message));
        }
    }
}
