/*
 * Describes the legal bundle as it travels in JSON: documents, their blocks, and the styled runs
 * and list items inside those. Reference properties are nullable and lists may hold null entries,
 * so readers must check both. LegalBundleNormalizer writes into the bundle and document objects
 * after they are read, which is why they have setters.
 */
using System.Text.Json.Serialization;

namespace Skedra.Game.Online;

public sealed class LoginLegalBundleResponseData
{
    /// <summary>
    /// When empty, filled by LegalBundleNormalizer from the types and checksums of the documents.
    /// </summary>
    [JsonPropertyName("policy_set_id")] public string? PolicySetId { get; set; }
    /// <summary>
    /// A key missing from the JSON leaves this false, the same as an explicit false.
    /// </summary>
    [JsonPropertyName("require_checkbox")] public bool RequireCheckbox { get; set; }
    [JsonPropertyName("require_reconsent")] public bool RequireReconsent { get; set; }
    /// <summary>
    /// Null or empty makes the normaliser build the list from the two properties below, terms
    /// first.
    /// </summary>
    [JsonPropertyName("documents")] public List<LoginLegalDocumentData?>? Documents { get; set; }
    /// <summary>Older single-document form.</summary>
    [JsonPropertyName("terms_of_service")] public LoginLegalDocumentData? TermsOfService { get; set; }
    /// <summary>Older single-document form.</summary>
    [JsonPropertyName("privacy_policy")] public LoginLegalDocumentData? PrivacyPolicy { get; set; }
}

public sealed class LoginLegalDocumentData
{
    /// <summary>
    /// Also the fallback for an empty document id, and part of both the checksum and the policy-set
    /// id.
    /// </summary>
    [JsonPropertyName("document_type")] public string? DocumentType { get; set; }
    [JsonPropertyName("document_id")] public string? DocumentId { get; set; }
    [JsonPropertyName("title")] public string? Title { get; set; }
    [JsonPropertyName("version")] public string? Version { get; set; }
    [JsonPropertyName("effective_at")] public string? EffectiveAt { get; set; }
    /// <summary>
    /// A value sent by the server is kept as it is and not compared with a computed one.
    /// </summary>
    [JsonPropertyName("checksum")] public string? Checksum { get; set; }
    [JsonPropertyName("raw_text")] public string? RawText { get; set; }
    /// <summary>
    /// Only the number of blocks enters the computed checksum, not their content.
    /// </summary>
    [JsonPropertyName("blocks")] public List<LoginLegalBlockData?>? Blocks { get; set; }
}

public sealed class LoginLegalBlockData
{
    /// <summary>heading, paragraph, list, divider or quote.</summary>
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("ordered")] public bool Ordered { get; set; }
    [JsonPropertyName("text")] public string? Text { get; set; }
    /// <summary>
    /// Null entries are possible here, as in the items below.
    /// </summary>
    [JsonPropertyName("runs")] public List<LoginLegalInlineRunData?>? Runs { get; set; }
    [JsonPropertyName("items")] public List<LoginLegalListItemData?>? Items { get; set; }
}

public sealed class LoginLegalInlineRunData
{
    [JsonPropertyName("text")] public string? Text { get; set; }
    [JsonPropertyName("bold")] public bool Bold { get; set; }
    [JsonPropertyName("italic")] public bool Italic { get; set; }
    [JsonPropertyName("underline")] public bool Underline { get; set; }
    /// <summary>Link target; empty when none.</summary>
    [JsonPropertyName("link")] public string? Link { get; set; }
}

public sealed class LoginLegalListItemData
{
    [JsonPropertyName("text")] public string? Text { get; set; }
    [JsonPropertyName("runs")] public List<LoginLegalInlineRunData?>? Runs { get; set; }
}
