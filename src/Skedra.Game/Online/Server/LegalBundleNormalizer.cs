/*
 * Completes a legal bundle in place, so that later code finds a document list, ids and checksums
 * whichever form the server sent. Normalize tries the strict pass, which hashes document fields,
 * and turns to a fallback with fixed checksum texts if that throws. Both passes build the list
 * first, then fill each document, then derive the policy-set id, because each step reads what the
 * one before it wrote. Values the server supplied are kept.
 */
using System.Globalization;
using System.Text;
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>
/// Fills what an older or sparser legal bundle leaves out: the document list from the single-document
/// form, document ids, checksums and the policy-set id, computed the same way on server and client.
/// </summary>
public static class LegalBundleNormalizer
{
    public const string TermsOfService = "terms_of_service";
    public const string PrivacyPolicy = "privacy_policy";
    /// <summary>
    /// Changing this changes the computed checksum of longer texts, and with it the policy-set id
    /// built from them.
    /// </summary>
    private const int RawTextPrefixLength = 96;

    /// <summary>Normalises in place; when that fails, logs it and runs the simpler fallback.</summary>
    public static LoginLegalBundleResponseData Normalize(LoginLegalBundleResponseData bundle)
    {
        try
        {
            NormalizeStrict(bundle);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"GameServerApi: legal bundle normalization failed. error={e.Message}");
            // Starts from whatever the strict pass had already filled in; only values that are
            // still empty are set.
            NormalizeFallback(bundle);
        }
        return bundle;
    }

    internal static void NormalizeStrict(LoginLegalBundleResponseData bundle)
    {
        BuildDocumentList(bundle);
        var documents = bundle.Documents;
        if (documents != null)
            for (var i = 0; i < documents.Count; i++)
            {
                var d = documents[i];
                if (d == null) continue;
                // The id falls back to the type, then to the position: an untyped third entry gets
                // "legal_document_2". The type itself stays empty here.
                if (string.IsNullOrEmpty(d.DocumentId))
                    d.DocumentId = string.IsNullOrEmpty(d.DocumentType) ? "legal_document_" + i.ToString(CultureInfo.InvariantCulture) : d.DocumentType;
                // Must follow the id, which is part of the hashed text.
                if (string.IsNullOrEmpty(d.Checksum)) d.Checksum = DocumentChecksum(i, d);
            }
        FillPolicySetId(bundle);
    }

    internal static void NormalizeFallback(LoginLegalBundleResponseData bundle)
    {
        BuildDocumentList(bundle);
        var documents = bundle.Documents;
        if (documents != null)
            for (var i = 0; i < documents.Count; i++)
            {
                var d = documents[i];
                if (d == null) continue;
                var index = i.ToString("00", CultureInfo.InvariantCulture);
                // Here the type is filled too, so an untyped third entry has type and id
                // "legal_document_2" and checksum "fallback_02".
                if (string.IsNullOrEmpty(d.DocumentType)) d.DocumentType = "legal_document_" + i.ToString(CultureInfo.InvariantCulture);
                if (string.IsNullOrEmpty(d.DocumentId)) d.DocumentId = d.DocumentType;
                if (string.IsNullOrEmpty(d.Checksum)) d.Checksum = "fallback_" + index;
            }
        FillPolicySetId(bundle);
    }

    /// <summary>
    /// Hashes the fields joined by "|", null ones as empty text. The raw text enters as its length
    /// and first 96 characters, the blocks only as their count. Field order, separators and the
    /// invariant number format are all part of the result.
    /// </summary>
    public static string DocumentChecksum(int index, LoginLegalDocumentData d)
    {
        var raw = d.RawText ?? "";
        var text = string.Concat(
            index.ToString(CultureInfo.InvariantCulture), "|",
            d.DocumentType, "|", d.DocumentId, "|", d.Title, "|", d.Version, "|", d.EffectiveAt, "|",
            raw.Length.ToString(CultureInfo.InvariantCulture), "|",
            raw.Length > RawTextPrefixLength ? raw[..RawTextPrefixLength] : raw, "|",
            (d.Blocks?.Count ?? 0).ToString(CultureInfo.InvariantCulture), "|");
        return RequestSigner.ComputeMd5(text);
    }

    /// <summary>
    /// Hashes "type|checksum;" for each document in list order, so reordering documents gives
    /// another id. Null entries are skipped; with no document left the id is empty, without the
    /// "compat_" prefix.
    /// </summary>
    public static string PolicySetId(IReadOnlyList<LoginLegalDocumentData?>? documents)
    {
        if (documents == null) return "";
        var b = new StringBuilder();
        foreach (var d in documents)
            if (d != null) b.Append(d.DocumentType).Append('|').Append(d.Checksum).Append(';');
        return b.Length == 0 ? "" : "compat_" + RequestSigner.ComputeMd5(b.ToString());
    }

    private static void BuildDocumentList(LoginLegalBundleResponseData bundle)
    {
        // A list with entries wins over the single-document properties, which are then not merged
        // in.
        if (bundle.Documents is { Count: > 0 }) return;
        if (bundle.TermsOfService == null && bundle.PrivacyPolicy == null) return;
        var list = new List<LoginLegalDocumentData?>();
        Add(list, bundle.TermsOfService, TermsOfService);
        Add(list, bundle.PrivacyPolicy, PrivacyPolicy);
        // The list holds the same objects as the two properties, so ids and checksums filled later
        // show through both.
        bundle.Documents = list;
    }

    private static void Add(List<LoginLegalDocumentData?> list, LoginLegalDocumentData? document, string type)
    {
        if (document == null) return;
        if (string.IsNullOrEmpty(document.DocumentType)) document.DocumentType = type;
        list.Add(document);
    }

    private static void FillPolicySetId(LoginLegalBundleResponseData bundle)
    {
        if (string.IsNullOrEmpty(bundle.PolicySetId)) bundle.PolicySetId = PolicySetId(bundle.Documents);
    }
}
