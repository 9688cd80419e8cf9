namespace Fernhollow.Engine.UI;

/// <summary>
/// Named shader-like parameters of a graphic. The UI pass knows one effect: <see cref="UiEffect.CircleCutout"/>
/// darkens the graphic's rectangle except a circle of radius "_Slider" around "_Center" (canvas units).
/// </summary>
public sealed class UiMaterial
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, System.Numerics.Vector4> vectors = new(StringComparer.Ordinal);

    public UiMaterial(UiEffect effect = UiEffect.None) => Effect = effect;

    public UiEffect Effect { get; set; }

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetVector(string name, System.Numerics.Vector4 value) => vectors[name] = value;

    public System.Numerics.Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;
}
