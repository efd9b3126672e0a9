using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>Two suggestion lists; each item is a copy of its list's "ItemTemplate" with a name and a picture.</summary>
public class UISuggest : MonoBehaviour
{
    public const string TemplateName = "ItemTemplate";

    public Transform? Content1;
    public Transform? Content2;
    public GameObject? ItemTemplate1;
    public GameObject? ItemTemplate2;

    protected override void Awake()
    {
        ItemTemplate1 = Content1?.Find(TemplateName)?.gameObject;
        ItemTemplate2 = Content2?.Find(TemplateName)?.gameObject;
    }

    /// <summary>Clones <paramref name="ItemTemplate"/> under <paramref name="Content"/>, shows it, sets its "nameTxt" and "Image".</summary>
    public GameObject? CreateItem(Transform? Content, GameObject? ItemTemplate, Sprite? sprite, string name)
    {
        if (Content is null || ItemTemplate is null)
        {
            Debug.LogWarning("UISuggest: a suggestion list or its item template is missing");
            return null;
        }
        var item = Objects.Instantiate(ItemTemplate, Content);
        item.SetActive(true);
        if (item.transform.Find("nameTxt")?.GetComponent<Text>() is { } label) label.text = name;
        if (item.transform.Find("Image")?.GetComponent<Image>() is { } image) image.sprite = sprite;
        return item;
    }
}
