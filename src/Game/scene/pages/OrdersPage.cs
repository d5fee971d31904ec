namespace Yumlira.Game;

/// <summary>Builds the views of the orders screen (customers and their dishes) inside its page; the page table calls it once, when the main scene is built.</summary>
public static class OrdersPage
{
    public static void Build(PageViews page)
    {
        // Left empty until its screen lands: the page shows its ribbon, paper and watermark.
    }
}
