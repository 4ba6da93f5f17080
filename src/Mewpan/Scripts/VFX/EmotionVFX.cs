namespace Mewpan;

/// <summary>The happy or unhappy effect above a cat's head: follows its node, and goes when the node is taken away.</summary>
public sealed class EmotionVFX : Behaviour
{
    public Transform? node;

    public void SetFollowNode(Transform? n)
    {
        node = n;
        if (n is not null && !gameObject.activeSelf)
        {
            gameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (node is null || !node)
        {
            gameObject.SetActive(false);
            return;
        }
        transform.position = node.position;
    }
}
