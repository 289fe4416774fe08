namespace Orvio.Focus;

/// <summary>
/// The chooser's companion list: the garden's growing flowers kept by focusing, with their daily
/// appointment and minutes and today's rounds. Built once when shown; hidden when there is none.
/// </summary>
public sealed class FlowerList4FocusController : Behaviour
{
    /// <summary>Makes one row; it holds a <see cref="FlowerItem4Focus"/>.</summary>
    public Template RowTemplate { get; set; } = null!;

    public SceneObject FlowerObjectParent { get; set; } = null!;

    /// <summary>Shown only with at least one row (the list's heading and frame).</summary>
    public SceneObject? Frame { get; set; }

    protected override void Start()
    {
        FlowerObjectParent.DestroyChildren();
        var flowers = YardManager.Instance.FindNormalFlowersContinuity();
        foreach (var flower in flowers)
        {
            RowTemplate.Instantiate(FlowerObjectParent).GetComponent<FlowerItem4Focus>()!.InitData(flower);
        }

        Frame?.SetActive(flowers.Count > 0);
    }
}
