namespace Braidly.RewardService; public static class Placeholder {}
