namespace Skedra.Game.Online;

/// <summary>The locale the legal documents are asked for, such as "en-US".</summary>
public interface ILegalLocaleProvider
{
    string GetLegalLocale();
}
