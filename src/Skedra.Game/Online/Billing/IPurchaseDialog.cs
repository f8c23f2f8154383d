namespace Skedra.Game.Online;

public enum PurchaseDialogAnswerKind
{
    Approve,
    Cancel,
    /// <summary>The payment is deferred: the store records it as pending until it settles.</summary>
    Pending,
    /// <summary>The store fails with <see cref="PurchaseDialogAnswer.ErrorCode"/>.</summary>
    Error,
}

/// <summary>What the player (or a test's script) answered in the store's purchase dialog.</summary>
public sealed record PurchaseDialogAnswer(PurchaseDialogAnswerKind Kind, int ErrorCode = 0)
{
    public static readonly PurchaseDialogAnswer Approve = new(PurchaseDialogAnswerKind.Approve);
    public static readonly PurchaseDialogAnswer Cancel = new(PurchaseDialogAnswerKind.Cancel);
    public static readonly PurchaseDialogAnswer Pending = new(PurchaseDialogAnswerKind.Pending);
    public static PurchaseDialogAnswer Error(int code) => new(PurchaseDialogAnswerKind.Error, code);
}

/// <summary>The store's confirmation of one purchase. Answers exactly once per call, on the main thread.</summary>
public interface IPurchaseDialog
{
    void Ask(BillingProductDetails product, Action<PurchaseDialogAnswer> answer);
}

/// <summary>Answers from a list, one per purchase (tests and scripted runs); an empty list cancels.</summary>
public sealed class ScriptedPurchaseDialog : IPurchaseDialog
{
    private readonly Queue<PurchaseDialogAnswer> answers = new();

    public List<BillingProductDetails> Asked { get; } = new();

    public ScriptedPurchaseDialog Then(PurchaseDialogAnswer answer)
    {
        lock (answers) answers.Enqueue(answer);
        return this;
    }

    public void Ask(BillingProductDetails product, Action<PurchaseDialogAnswer> answer)
    {
        PurchaseDialogAnswer next;
        lock (answers)
        {
            Asked.Add(product);
            next = answers.Count > 0 ? answers.Dequeue() : PurchaseDialogAnswer.Cancel;
        }
        answer(next);
    }
}
