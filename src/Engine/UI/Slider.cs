/*
 * Keeps a number within a range and mirrors it in a fill element. Changes to the value, either
 * bound or whole-number mode go through Set, which limits the value, stores it, redraws the fill
 * and only then notifies listeners. Changing the fill element or direction just redraws.
 */
namespace Glimvector.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
}

/// <summary>
/// A value kept inside [<see cref="MinValue"/>, <see cref="MaxValue"/>] (whole numbers when
/// <see cref="WholeNumbers"/> is set), shown by its <see cref="FillRect"/>: a filled image there gets the
/// fraction as its fill amount, any other fill element is anchored across that fraction of its parent.
/// <see cref="OnValueChanged"/> runs when the value changes.
/// </summary>
public sealed class Slider : Component
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private UiRect? _fillRect;
    private SliderDirection _direction;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            if (float.IsFinite(value) && value != _min)
            {
                _min = value;
                // Re-applying the value pulls it into the new range, and listeners hear of it only
                // if it moved.
                Set(_value, notify: true);
            }
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (float.IsFinite(value) && value != _max)
            {
                _max = value;
                Set(_value, notify: true);
            }
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (value != _wholeNumbers)
            {
                _wholeNumbers = value;
                Set(_value, notify: true);
            }
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        // The equality test avoids dividing by zero. Reversed bounds work too: from 10 to 0, a
        // value of 2.5 gives 0.75.
        get => _max == _min ? 0f : MathX.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * MathX.Clamp01(value);
    }

    public UiRect? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateFill();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateFill();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            // NaN keeps the current value, while infinities are clamped to an end of the range.
            value = _value;
        }
        // Bounds may be reversed, for instance while they are set one after the other, and
        // Math.Clamp throws when its minimum exceeds its maximum.
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            // Rounds halves to even (2.5 becomes 2), then limits to the whole numbers inside the
            // range. The inner Max keeps the limits ordered when there are none: 0.2 to 0.8 yields
            // 1.
            value = Math.Clamp(MathF.Round(value), MathF.Ceiling(lo), MathF.Max(MathF.Ceiling(lo), MathF.Floor(hi)));
        }
        bool changed = value != _value;
        _value = value;
        UpdateFill();
        if (changed && notify)
        {
            // Runs last, so a listener reading the slider sees the new value and fill.
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateFill()
    {
        if (_fillRect is null || _fillRect.IsDestroyed)
        {
            return;
        }
        float n = NormalizedValue;
        var image = _fillRect.GetComponent<Image>();
        if (image is { Type: ImageType.Filled })
        {
            image.FillAmount = n;
            image.FillOrigin = _direction == SliderDirection.RightToLeft ? FillOrigin.Right : FillOrigin.Left;
            return;
        }
        // Only X anchors move. At 0.25, right to left spans 0.75 to 1; SizeDelta.X still adds to
        // that width.
        var min = _fillRect.AnchorMin;
        var max = _fillRect.AnchorMax;
        if (_direction == SliderDirection.RightToLeft)
        {
            _fillRect.AnchorMin = min with { X = 1 - n };
            _fillRect.AnchorMax = max with { X = 1 };
        }
        else
        {
            _fillRect.AnchorMin = min with { X = 0 };
            _fillRect.AnchorMax = max with { X = n };
        }
    }
}
