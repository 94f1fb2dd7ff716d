using System.Globalization;
using R3;

namespace Upright.Game.Debug;

/// <summary>
/// One labelled slider whose value is remembered in the settings store under "pp" + <see cref="nameParam"/>,
/// flushed on every change. On its first frame it takes the stored value (or <see cref="minValue"/>) and passes
/// it on through <see cref="FloatValue"/>, so whatever listens gets it at once.
/// </summary>
public sealed class TweakableFloat : Component
{
    public const string KeyPrefix = "pp";

    public Slider slider = null!;
    public Text label = null!;
    public Text value = null!;
    public float minValue = 0f;
    public float maxValue = 1f;

    /// <summary>Kept for the content that sets it; the slider moves freely.</summary>
    public float stepValue = 0.1f;

    public string nameParam = "";

    /// <summary>The slider's current value; subscribers run on every change.</summary>
    public ReactiveProperty<float> FloatValue { get; } = new();

    public string StoreKey => KeyPrefix + nameParam;

    protected override void Awake()
    {
        if (slider == null || label == null || value == null)
            throw new InvalidOperationException($"{this}: slider, label and value must be set");
        if (!(minValue <= maxValue))
            throw new InvalidOperationException($"{this}: minValue {minValue} is above maxValue {maxValue}");
    }

    protected override void Start()
    {
        var stored = Scene.Settings.GetFloat(StoreKey, minValue);
        // A hand-edited or older file may hold anything; the bottle only ever gets a value in range.
        if (float.IsNaN(stored) || stored < minValue || stored > maxValue)
        {
            var clamped = float.IsNaN(stored) ? minValue : Math.Clamp(stored, minValue, maxValue);
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "TweakableFloat {0}: the stored value {1} is outside [{2}, {3}]; using {4}", nameParam, stored, minValue, maxValue, clamped));
            stored = clamped;
        }

        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.value = stored;
        slider.onValueChanged.AddListener(OnSliderChange);
        label.text = nameParam;
        OnSliderChange(stored);
    }

    protected override void OnDestroy()
    {
        slider?.onValueChanged.RemoveListener(OnSliderChange);
        FloatValue.Dispose();
    }

    public void OnSliderChange(float v)
    {
        FloatValue.Value = v;
        value.text = (MathF.Floor(v * 1000f) / 1000f).ToString(CultureInfo.InvariantCulture);
        var store = Scene.Settings;
        store.SetFloat(StoreKey, v);
        store.Flush();
    }
}
