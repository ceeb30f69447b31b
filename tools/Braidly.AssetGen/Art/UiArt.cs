namespace Braidly.AssetGen.Art;
public static class UiArt { public static IEnumerable<ImageAsset> All() => []; }
public static class UiReadme { public static string Build(IEnumerable<ImageAsset> ui) => ""; }
