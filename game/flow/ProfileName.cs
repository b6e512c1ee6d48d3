using Platform;

namespace Game.Flow;

/// <summary>The player profile on the main menu: a name entered once and editable, and a chosen picture.</summary>
public class ProfileName : Behaviour
{
    public GameObject? EnterName;
    public string Get_Name = "";
    public Text? TextName;
    public GameObject? MakeProfilePanel;
    public GameObject?[] Profile_pics = Array.Empty<GameObject?>();
    public GameObject? Profile;
    public GameObject? tick;
    public GameObject?[] profile_btn = Array.Empty<GameObject?>();

    protected override void Start()
    {
        int p = PlayerPrefs.GetInt(PrefKeys.CurrentProfile, 0);
        if (p >= 1 && p <= Profile_pics.Length && Profile_pics[p - 1] != null)
        {
            Profile = Profile_pics[p - 1];
            Profile!.SetActive(true);
        }
        if (PlayerPrefs.GetInt(PrefKeys.Name, 0) != 0)
        {
            MakeProfilePanel?.SetActive(false);
        }
        else
        {
            MakeProfilePanel?.SetActive(true);
            if (TextName != null) TextName.text = "Name";
        }
    }

    protected override void LateUpdate()
    {
        if (TextName == null) return;
        TextName.text = PlayerPrefs.GetInt(PrefKeys.Name, 0) != 0 ? PlayerPrefs.GetString(PrefKeys.Textname) : "Name";
    }

    /// <summary>The first name entry; also keeps the balance plus 50 under "Score", which nothing reads.</summary>
    public void Submit()
    {
        // Kept from wrapping to a negative number on a huge balance.
        PlayerPrefs.SetInt(PrefKeys.Score, (int)Math.Min((long)PlayerPrefs.GetInt(PrefKeys.TotalCoins, 0) + 50, int.MaxValue));
        SaveName();
    }

    public void EditSubmit() => SaveName();

    public void ShoeEditPanel() => MakeProfilePanel?.SetActive(true);

    private void SaveName()
    {
        Get_Name = EnteredText();
        if (TextName != null) TextName.text = Get_Name;
        PlayerPrefs.SetInt(PrefKeys.Name, 1);
        MakeProfilePanel?.SetActive(false);
        PlayerPrefs.SetString(PrefKeys.Textname, Get_Name);
        if (TextName != null) TextName.text = PlayerPrefs.GetString(PrefKeys.Textname);
    }

    // The typed text lives in the entry field; a plain text object is read as it is.
    private string EnteredText()
    {
        if (EnterName == null) return "";
        var field = EnterName.GetComponent<InputField>();
        if (field != null) return field.Text;
        return EnterName.GetComponentInChildren<Text>(true)?.Value ?? "";
    }

    /// <summary>Chooses picture y (1-based). A number with no picture button does nothing.</summary>
    public void Profile_image(int y)
    {
        if (y < 1 || y > profile_btn.Length || profile_btn[y - 1] == null) return;
        foreach (var pic in Profile_pics) pic?.SetActive(false);
        if (tick != null)
        {
            tick.Transform.SetParent(profile_btn[y - 1]!.Transform, false);
            tick.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        PlayerPrefs.SetInt(PrefKeys.CurrentProfile, y);
        Picture();
    }

    /// <summary>Shows the stored picture; a stored number with no picture shows none.</summary>
    public void Picture()
    {
        int p = PlayerPrefs.GetInt(PrefKeys.CurrentProfile, 0);
        if (p < 1 || p > Profile_pics.Length || Profile_pics[p - 1] == null) return;
        Profile = Profile_pics[p - 1];
        Profile!.SetActive(true);
    }
}
