namespace Rupawira;

/// Every key of the app's preference store.
public static class PrefKeys
{
    /// 0: sound and music on (also when missing); anything else off.
    public const string Music = "music";
    /// Ad consent: -1 not asked yet, 0 accepted, 1 declined.
    public const string Consent = "npa";
    public const string QuestionText = "pilihPertanyaanPrefs";
    public const string QuestionId = "intPilihPertanyaanPrefs";
    public const string UserName = "userNamePref";
    public const string UserGender = "userGenderPref";
}
