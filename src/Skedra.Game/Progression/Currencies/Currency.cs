using System.Text.Json.Serialization;
using Skedra.Game.Frame.Save;

namespace Skedra.Game.Progression.Currencies;

public delegate void CurrencyCallback(Currency currency, int amountDifference);

/// <summary>One entry of the currency database: designer settings plus the live balance in its save record.</summary>
public sealed class Currency
{
    [JsonPropertyName("currencyType")] public CurrencyType currencyType { get; set; }
    [JsonPropertyName("defaultAmount")] public int defaultAmount { get; set; }
    /// <summary>Name of the icon sprite ("Coins" draws the procedural coin).</summary>
    [JsonPropertyName("icon")] public string icon { get; set; } = "";
    [JsonPropertyName("data")] public CurrencyData data { get; set; } = new();
    [JsonPropertyName("floatingCloud")] public FloatingCloudCase floatingCloud { get; set; } = new();
    [JsonPropertyName("previewSettings")] public CurrencyRewardPreviewSettings? previewSettings { get; set; }

    private Save? save;

    public CurrencyType CurrencyType => currencyType;
    public int DefaultAmount => defaultAmount;
    public string Icon => icon;
    public CurrencyData Data => data;
    public FloatingCloudCase FloatingCloud => floatingCloud;
    public CurrencyRewardPreviewSettings? PreviewSettings => previewSettings;

    public event CurrencyCallback? OnCurrencyChanged;

    /// <summary>The balance, read and written straight through the record: no dirty flag, no event.</summary>
    public int Amount
    {
        get => save?.amount ?? 0;
        set { if (save != null) save.amount = value; }
    }

    public string AmountFormatted => CurrencyHelper.Format(Amount);

    internal Save? SaveRecord => save;

    public void Init()
    {
        data.Init(this);
        previewSettings?.Init(this);
    }

    public void SetSave(Save save) => this.save = save;

    public void InvokeChangeEvent(int difference) => OnCurrencyChanged?.Invoke(this, difference);

    /// <summary>The persisted balance under "currency:{type}". −1 marks a record never initialised.</summary>
    public sealed class Save : ISaveObject
    {
        public int amount = -1;

        public int Amount
        {
            get => amount;
            set => amount = value;
        }

        public void Flush() { }
    }
}
