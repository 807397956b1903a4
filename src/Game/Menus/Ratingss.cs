using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>The rating panel: one to five stars; four or five open the game's store page.</summary>
public sealed class Ratingss : Component
{
    public static readonly Color StarOn = Color.Yellow;
    public static readonly Color StarOff = Color.White;

    public SceneObject Rating = null!;
    public SceneObject Thankyou = null!;
    public SceneObject submitBtn = null!;
    /// <summary>The star buttons, first to fifth.</summary>
    public Button[] Stars = [];

    /// <summary>Each star button passes its number, 1 to 5.</summary>
    public void Rate(int stars)
    {
        for (int i = 0; i < Stars.Length; i++)
            if (Stars[i].GetComponent<Image>() is { } img) img.Color = i < stars ? StarOn : StarOff;
        submitBtn.SetActive(true);
        Thankyou.SetActive(true);
        if (stars > 3)
        {
            MenuLinks.Open(Host, MenuLinks.StorePageUrl(Host));
            Host.Log.Write("Open");
        }
    }

    public void onSubmit() => Rating.SetActive(false);
}

/// <summary>A link button's holder: opens <see cref="URL"/>, or the privacy policy when it is empty.</summary>
public sealed class PP_URL : Component
{
    public string URL = "";

    public void Link_PP() => MenuLinks.Open(Host, string.IsNullOrWhiteSpace(URL) ? MenuLinks.PrivacyPolicyUrl(Host) : URL);
}
