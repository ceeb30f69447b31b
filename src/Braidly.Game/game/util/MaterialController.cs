/*
 * Lays a grey, light or outline overlay on a renderer by appending extra materials to its shared
 * material array, and takes it off again by name. The Set methods choose a shader and a fixed
 * material name and pass both to one routine that builds the overlays, while the Cancel methods
 * filter that name out of the array. The name is the only mark of an overlay, so no state about
 * renderers is kept here.
 */
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Adds or removes an overlay material (grey, light, outline) on every material of a renderer.</summary>
public static class MaterialController
{
    public const string GRAY_SHADER_PATH = "Unlit/GrayShader";
    public const string GRAY_MATERIAL_NAME = "GreyMaterial";
    public const string LIGHT_SHADER_PATH_1 = "Custom/LightShader";
    public const string LIGHT_SHADER_PATH_2 = "Custom/LightShader1";
    public const string LIGHT_MATERIAL_NAME = "LightMaterial";
    public const string OUTLINE_SHADER_PATH_1 = "Custom/OutlineShader";
    public const string OUTLINE_SHADER_PATH_2 = "Custom/OutlineShader1";
    public const string OUTLINE_SHADER_PATH_3 = "Custom/OutlineShader2";
    public const string OUTLINE_MATERIAL_NAME = "OutlineMaterial";

    /// <summary>
    /// Being an explicit static constructor, it runs before the first static method of the class is
    /// called, so the shaders are registered by the time Shader.Find looks for them.
    /// </summary>
    static MaterialController()
    {
        Shader.Register(new Shader(GRAY_SHADER_PATH, "_MainTex", "_Color", "_GrayAmount"));
        foreach (var s in new[] { LIGHT_SHADER_PATH_1, LIGHT_SHADER_PATH_2 })
            Shader.Register(new Shader(s, "_MainTex", "_BumpMap", "_LightColor", "_LightIntensity"));
        foreach (var s in new[] { OUTLINE_SHADER_PATH_1, OUTLINE_SHADER_PATH_2, OUTLINE_SHADER_PATH_3 })
            Shader.Register(new Shader(s, "_MainTex", "_OutlineColor", "_OutlineWidth"));
    }

    public static void SetGrayMaterial(Renderer? renderer, Dictionary<string, object>? shaderParams) =>
        SetMaterial(renderer, Shader.Find(GRAY_SHADER_PATH), GRAY_MATERIAL_NAME, shaderParams);

    /// <summary>
    /// Index 2 takes the second shader, any other value the first. Both share one material name, so
    /// changing the variant needs a cancel before the new set.
    /// </summary>
    public static void SetLightMaterial(Renderer? renderer, int materialIndex, Dictionary<string, object>? shaderParams) =>
        SetMaterial(renderer, Shader.Find(materialIndex == 2 ? LIGHT_SHADER_PATH_2 : LIGHT_SHADER_PATH_1), LIGHT_MATERIAL_NAME, shaderParams);

    public static void SetOutlineMaterial(Renderer? renderer, int materialIndex, Dictionary<string, object>? shaderParams) =>
        SetMaterial(renderer, Shader.Find(materialIndex == 3 ? OUTLINE_SHADER_PATH_3 : materialIndex == 2 ? OUTLINE_SHADER_PATH_2 : OUTLINE_SHADER_PATH_1),
            OUTLINE_MATERIAL_NAME, shaderParams);

    public static void CancelSetGrayMaterial(Renderer? renderer) => Cancel(renderer, GRAY_MATERIAL_NAME);
    public static void CancelSetLightMaterial(Renderer? renderer) => Cancel(renderer, LIGHT_MATERIAL_NAME);
    public static void CancelSetOutlineMaterial(Renderer? renderer) => Cancel(renderer, OUTLINE_MATERIAL_NAME);

    public static Material? GetMaterial(Renderer? renderer, string materialName) =>
        renderer?.SharedMaterials.FirstOrDefault(m => m != null && m.Name == materialName);

    private static void SetMaterial(Renderer? renderer, Shader? shader, string materialName, Dictionary<string, object>? shaderParams)
    {
        // An overlay of this name already present ends the call, so new parameters reach it only
        // after a cancel. This also keeps repeated calls from doubling the array again.
        if (renderer == null || shader == null || string.IsNullOrEmpty(materialName) || GetMaterial(renderer, materialName) != null) return;
        var existing = renderer.SharedMaterials;
        // The first half keeps the present materials in their slots and the second half gets one
        // overlay for each: [A, B] becomes [A, B, overlay of A, overlay of B]. Another kind of
        // overlay counts as present, so grey and then light on [A] gives four entries.
        var list = new Material?[existing.Length * 2];
        for (int i = 0; i < existing.Length; i++)
        {
            list[i] = existing[i];
            var m = new Material(shader) { Name = materialName };
            foreach (var tex in new[] { "_MainTex", "_BumpMap" })
            {
                if (!shader.HasProperty(tex)) continue;
                // A texture from the parameters wins; otherwise the overlay borrows that of the
                // material it covers. A null slot lends none.
                if (shaderParams != null && shaderParams.TryGetValue(tex, out var t) && t is Texture given) m.SetTexture(tex, given);
                else if (existing[i]?.GetTexture(tex) is { } own) m.SetTexture(tex, own);
            }
            if (shaderParams != null)
                foreach (var (key, value) in shaderParams)
                {
                    if (!shader.HasProperty(key)) continue;
                    // Values of other types, an int for example, are passed over without an error.
                    if (value is float f) m.SetFloat(key, f);
                    else if (value is Color c) m.SetColor(key, c);
                }
            list[existing.Length + i] = m;
        }
        renderer.SharedMaterials = list;
    }

    private static void Cancel(Renderer? renderer, string materialName)
    {
        if (renderer == null || GetMaterial(renderer, materialName) == null) return;
        // Null slots stay, so the remaining materials keep their order.
        renderer.SharedMaterials = renderer.SharedMaterials.Where(m => m == null || m.Name != materialName).ToArray();
    }
}
