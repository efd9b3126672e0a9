/*
 * Forwards hierarchy and pose access to the object's Transform and stores nothing itself, so a
 * change made through either is seen through both, without passing through ChangeLayout.
 */
using System.Numerics;

namespace Mirovale.Engine.UI;

// The object's Transform, reachable from its rectangle: interface code moves, scales and reparents
// elements through whichever of the two it holds.
public sealed partial class RectTransform
{
    public Transform? parent => transform.parent;
    public int childCount => transform.childCount;
    public Transform GetChild(int index) => transform.GetChild(index);
    public Transform? Find(string path) => transform.Find(path);

    public void SetParent(Transform? newParent, bool worldPositionStays = true) => transform.SetParent(newParent, worldPositionStays);
    /// <summary>
    /// Sibling order is also layout order: a LayoutGroup on the parent places its active children
    /// from index 0 up.
    /// </summary>
    public void SetAsLastSibling() => transform.SetAsLastSibling();
    public void SetAsFirstSibling() => transform.SetAsFirstSibling();
    public void SetSiblingIndex(int index) => transform.SetSiblingIndex(index);
    public int GetSiblingIndex() => transform.GetSiblingIndex();

    /// <summary>
    /// The pivot in the parent's space: with both anchors at the left edge of a 200-wide,
    /// centre-pivoted parent, x = 0 here reads as 100 in anchoredPosition.
    /// </summary>
    public Vector3 localPosition { get => transform.localPosition; set => transform.localPosition = value; }
    /// <summary>
    /// Leaves sizeDelta unchanged, so a layout group spaces a scaled child by its unscaled size.
    /// </summary>
    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }
    public Quaternion localRotation { get => transform.localRotation; set => transform.localRotation = value; }
    public Vector3 localEulerAngles { get => transform.localEulerAngles; set => transform.localEulerAngles = value; }
    public Vector3 position { get => transform.position; set => transform.position = value; }
}
