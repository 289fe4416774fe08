using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>The garden's list of growing flowers, one row each, rebuilt whenever the garden changes.</summary>
public sealed class YardController : Behaviour
{
    public Template RowTemplate { get; set; } = null!;

    public SceneObject FlowerObjectParent { get; set; } = null!;

    /// <summary>What shows instead of the rows while nothing grows.</summary>
    public SceneObject? EmptyHint { get; set; }

    public void ApplyContent()
    {
        foreach (var child in FlowerObjectParent.Children.ToList())
        {
            SceneObject.Destroy(child);
        }

        var flowers = YardManager.Instance.FindNormalFlowers();
        foreach (var flower in flowers)
        {
            RowTemplate.Instantiate(FlowerObjectParent).GetComponent<FlowerItem>()!.InitData(flower);
        }

        EmptyHint?.SetActive(flowers.Count == 0);
    }

    protected override void OnEnable()
    {
        ApplyContent();
        EventHandler.FlowerPageRefresh += ApplyContent;
    }

    protected override void OnDisable()
    {
        EventHandler.FlowerPageRefresh -= ApplyContent;
        CancelInvoke();
    }
}
