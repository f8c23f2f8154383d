namespace Skedra.Server.Orders;

/// <summary>
/// Order states. Only "paid" means paid to the client. Created and pending move forward to paid;
/// invalid and canceled are final.
/// </summary>
public static class OrderStatus
{
    public const string Created = "created";
    public const string Pending = "pending";
    public const string Paid = "paid";
    public const string Invalid = "invalid";
    public const string Canceled = "canceled";

    public static bool IsOpen(string status) => status is Created or Pending;
}
