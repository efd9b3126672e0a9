namespace Mirovale.Game;

/// <summary>
/// A stone block: swallows the units of its side that touch it, each taking health equal to the
/// unit's damage, and when broken releases as many new units of that side as the health it started with.
/// </summary>
public class StoneBlock : MonoBehaviour
{
    public int HP = 100;
    public WorldText? text;
    public bool CanSpawn;
    public TeamType currentTeam;
    public GameObject? Soldier1, Soldier0;
    public int quantity;

    private bool _broken;

    protected override void Start()
    {
        quantity = HP;
        text ??= GetComponentInChildren<WorldText>();
        if (text is not null) text.text = HP.ToString();
        var pool = ObjectPool.Instance;
        Soldier0 = pool?.SpawnKnightFromPool(transform.position, "Knight");
        Soldier1 = pool?.SpawnKnightFromPool(transform.position, "Knight1");
    }

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.gameObject);
    protected override void OnTriggerEnter(Collider other) => Touched(other.gameObject);

    private void Touched(GameObject other)
    {
        if (_broken) return;
        var human = other.GetComponent<Human>();
        if (human is null || human.teamType != currentTeam || !other.activeInHierarchy) return;
        int hit = (int)human.soldier.damage;
        Objects.Destroy(other);
        // Destroying waits for the frame's end: switch it off now so it touches nothing else.
        other.SetActive(false);
        TakeDamage(hit);
    }

    public void TakeDamage(int damage)
    {
        if (_broken) return;
        HP -= damage;
        if (text is not null) text.text = HP.ToString();
        if (HP > 0) return;
        _broken = true;
        if (CanSpawn)
            for (int i = 0; i < quantity; i++) Release();
        ObjectPool.Instance?.SpawnFxFromPool(transform.position, "NoHop");
        Objects.Destroy(gameObject);
    }

    private void Release()
    {
        var parent = GamePlayController.Instance?.SoldierPool;
        var template = GateX.PickKnightTemplate(Soldier0, Soldier1);
        if (parent is null || template == null) return;
        var copy = Objects.Instantiate(template, parent);
        var body = copy.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        var human = copy.GetComponent<Human>();
        if (human is not null)
        {
            human.teamType = currentTeam;
            human.UpdateTeam();
        }
        copy.transform.position = transform.position;
        copy.SetActive(true);
    }
}
