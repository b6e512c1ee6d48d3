/*
 * Builds the hero selection screen from code: a pedestal with one hero and one car per index, and
 * over it a canvas with arrows, an info card, buy and play buttons and two dialogs. Build makes
 * the models first, hands them to PlayerSelection as arrays that share one index with the prices,
 * then creates the widgets and stores them on the components that drive them. ShopButtons puts a
 * question to confirm between BUY and the selection, and ShowroomLabel is given the same hero
 * array and price text. MenuKeys comes last and refers to the buttons by name.
 */
using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>The hero selection: heroes on a turntable with their vehicles, prices, stat bars, buy, play and coins by video.</summary>
public static class HeroSelectionScene
{
    /// <summary>Prices in coins, in hero order; the first hero is free.</summary>
    public static int[] Prices => HeroModels.Prices;

    /// <summary>The name of hero i's object; its ownership is stored under "item" + this name, so it never changes.</summary>
    public static string HeroObjectName(int i) => "Hero" + UiKit.Number(i + 1);

    public static void Build(Scene scene)
    {
        // Pedestal and cars are both placed from this point, so moving it shifts the whole display
        // together; the orbit centre on the line after next is a separate literal and has to be
        // moved by hand.
        var at = new Vector3(-1.6f, 0, 0);
        var pedestal = ShowroomStage.Stage(at);
        ShowroomOrbit.Attach(new Vector3(0.6f, 1.2f, 0));
        // The shorter list sets the count, so no hero is shown without a price: 6 heroes with 5
        // prices would give 5 entries.
        int n = Math.Min(HeroModels.Count, Prices.Length);
        var players = new GameObject?[n];
        var cars = new GameObject?[n];
        for (int i = 0; i < n; i++)
        {
            // An outer object carries the name and the active flag while the model hangs below it,
            // so the model can be swapped without touching the name that ownership is stored
            // under.
            var hero = new GameObject(HeroObjectName(i));
            hero.Transform.SetParent(pedestal.Transform, false);
            HeroModels.Build(i).Transform.SetParent(hero.Transform, false);
            var car = ShowroomStage.HeroCar(i);
            car.Name = "Car" + UiKit.Number(i + 1);
            // A world position, (1.1, 0, 3.2) with the present pedestal, set apart from the hero,
            // which is a child of the pedestal and moves with it.
            car.Transform.Position = at + new Vector3(2.7f, 0, 3.2f);
            car.Transform.EulerAngles = new Vector3(0, -135, 0);
            // Exactly one pair, index 0, starts visible. The card below is filled from the same
            // index, so the two must change together if another hero should come up first.
            hero.SetActive(i == 0);
            car.SetActive(i == 0);
            players[i] = hero;
            cars[i] = car;
        }

        var canvas = UiKit.Canvas("SelectionCanvas");
        var sel = canvas.AddComponent<PlayerSelection>();
        sel.Players = players;
        sel.Cars = cars;
        // A range on an array makes a new array, so the selection works on its own copy, cut to
        // the same length as the heroes and cars.
        sel.Prices = Prices[..n];
        sel.PlayerPreference = PrefKeys.TotalCoins;
        sel.Buything = 0;

        var top = UiKit.Element(canvas, "TopBand", Anchor.Top, 0, 70, 3000, 140);
        // The band lies behind the title, the coins and BACK, so it must not take the clicks meant
        // for them.
        UiKit.AddImage(top, Palette.Backdrop.WithAlpha(0.75f), catchesClicks: false);
        // Below the top banner's place.
        UiKit.Title(canvas, "CHOOSE YOUR HERO", 88, 44);
        sel.TotalCoins = UiKit.CoinBalance(canvas, Anchor.TopRight, -140, 52);
        UiKit.Button(canvas, "BackButton", "< BACK", Anchor.TopLeft, 100, 52, 160, 60, sel.back, ButtonStyle.Muted, 24);

        // The arrows flank the hero on its turntable.
        Arrow(canvas, "PrevHero", "<", Anchor.Left, 130, sel.Previous);
        Arrow(canvas, "NextHero", ">", Anchor.Left, 650, sel.Next);

        // Info card: name, price, stats.
        var card = UiKit.Panel(canvas, "HeroCard", Anchor.Right, -230, 10, 400, 400);
        UiKit.SlideIn(card, new Vector2(480, 0));
        var name = UiKit.Label(card, "HeroName", HeroModels.Names[0], Anchor.Top, 0, 45, 360, 56, 42, Palette.Text, bold: true);
        var label = card.AddComponent<ShowroomLabel>();
        label.Players = players;
        label.Names = HeroModels.Names;
        label.Target = name;
        var priceRow = UiKit.Element(card, "PriceRow", Anchor.Top, 0, 100, 360, 44);
        UiKit.CoinIcon(priceRow, Anchor.Left, 110, 0, 34);
        sel.price = UiKit.Label(priceRow, "Price", "Selected", Anchor.Left, 220, 0, 180, 44, 30, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
        // Picks the coin by position: it is the row's first child because CoinIcon ran before the
        // price text was added. Anything put into the row ahead of it would be taken for the coin.
        label.CoinMark = priceRow.Transform.GetChild(0).GameObject;
        label.Price = sel.price;

        // The bars keep the selection's names; they show the hero's own power, speed and armor.
        var shop = canvas.AddComponent<ShopButtons>();
        shop.Selection = sel;
        sel.Health = StatRow(card, "Health", HeroModels.StatNames[0].ToUpperInvariant(), 160, Palette.Danger, HeroModels.Stat(0, 0), out var v0);
        sel.Power = StatRow(card, "Power", HeroModels.StatNames[1].ToUpperInvariant(), 230, Palette.Info, HeroModels.Stat(0, 1), out var v1);
        sel.Damage = StatRow(card, "Damage", HeroModels.StatNames[2].ToUpperInvariant(), 300, Palette.Good, HeroModels.Stat(0, 2), out var v2);
        // Order matters here: entry k is the number beside the bar of HeroModels.Stat(hero, k), as
        // the three rows above were filled.
        shop.StatValues = new[] { v0, v1, v2 };

        // Buy and play side by side: paging back onto an unowned hero shows both, and neither hides the other.
        var buy = UiKit.Button(canvas, "BuyButton", "BUY", Anchor.Bottom, -170, -70, 300, 84, shop.AskToBuy, ButtonStyle.Success, 36);
        // The first hero is free and is the one on show, so the screen opens without BUY.
        buy.GameObject.SetActive(false);
        sel.BuyBtn = buy.GameObject;
        var play = UiKit.Button(canvas, "PlayButton", "PLAY", Anchor.Bottom, 170, -70, 300, 84, sel.Start_btn, ButtonStyle.Primary, 30);
        sel.PlayBtn = play.GameObject;
        shop.PlayCaption = play.GameObject.GetComponentInChildren<Text>();
        var toast = Toast.Build(canvas, -135);
        var video = UiKit.Button(canvas, "WatchVideoButton", "FREE COINS", Anchor.BottomLeft, 150, -70, 240, 70, sel.WatchVideoBtn, ButtonStyle.Secondary, 24);
        // A second listener next to sel.WatchVideoBtn: one click asks for the video and also tells
        // the toast. The dialog's WATCH VIDEO button is wired the same way, which is why the toast
        // is built before both.
        video.OnClick.AddListener(toast.AfterVideoAsked);
        UiKit.Label(video.GameObject, "Reward", "watch a video: +666", Anchor.Bottom, 0, 16, 240, 24, 16, Palette.TextDim);
        UiKit.Button(canvas, "OtherGameButton", "MORE GAMES", Anchor.BottomRight, -120, -70, 200, 56, sel.Other_Game, ButtonStyle.Muted, 22);

        var panel = UiKit.Dialog(canvas, "Buy_Panel", 600, 340, out var box);
        UiKit.Label(box, "Heading", "NOT ENOUGH COINS", Anchor.Top, 0, 55, 560, 50, 36, Palette.Danger, bold: true);
        UiKit.Label(box, "Detail", "Watch a short video to earn 666 coins.", Anchor.Top, 0, 115, 540, 40, 24, Palette.Text);
        UiKit.CoinIcon(box, Anchor.Center, 0, 10, 56);
        UiKit.Button(box, "BuyPanelWatch", "WATCH VIDEO", Anchor.Bottom, -130, -60, 240, 64, sel.WatchVideoBtn, ButtonStyle.Success, 24).OnClick.AddListener(toast.AfterVideoAsked);
        UiKit.Button(box, "BuyPanelClose", "CLOSE", Anchor.Bottom, 130, -60, 200, 64, sel.BuyHide, ButtonStyle.Muted, 24);
        panel.SetActive(false);
        sel.Buy_Panel = panel;

        var confirm = UiKit.Dialog(canvas, "BuyConfirmPanel", 600, 300, out var cbox);
        UiKit.Label(cbox, "Heading", "BUY THIS HERO?", Anchor.Top, 0, 55, 560, 50, 34, Palette.Text, bold: true);
        shop.ConfirmQuestion = UiKit.Label(cbox, "Question", "", Anchor.Top, 0, 115, 540, 40, 26, Palette.Gold, bold: true);
        UiKit.Button(cbox, "BuyConfirmYes", "BUY", Anchor.Bottom, -130, -55, 220, 64, shop.ConfirmBuy, ButtonStyle.Success, 26);
        UiKit.Button(cbox, "BuyConfirmNo", "NOT NOW", Anchor.Bottom, 130, -55, 220, 64, shop.CancelBuy, ButtonStyle.Muted, 24);
        confirm.SetActive(false);
        shop.ConfirmPanel = confirm;

        // Buttons are bound by name, so each string has to equal the name passed to UiKit.Button
        // above; a renamed button silently falls out of its list. Within a list the dialogs'
        // buttons stand before the screen's own, and PLAY before BUY.
        canvas.AddComponent<MenuKeys>().Bindings = new MenuKeys.Binding[]
        {
            new(MenuKeys.Confirm, new[] { "BuyConfirmYes", "BuyPanelWatch", "PlayButton", "BuyButton" }),
            new(MenuKeys.Cancel, new[] { "BuyConfirmNo", "BuyPanelClose", "BackButton" }),
            new(MenuKeys.Left, new[] { "PrevHero" }),
            new(MenuKeys.Right, new[] { "NextHero" }),
        };
    }

    private static void Arrow(GameObject canvas, string name, string caption, System.Numerics.Vector2 anchor, float x, Action onClick)
    {
        var b = UiKit.Button(canvas, name, caption, anchor, x, 110, 84, 84, onClick, ButtonStyle.Secondary, 44);
        // Half of the 84 side, which rounds the square button into a full circle; change both
        // together.
        b.GameObject.GetComponent<Image>()!.CornerRadius = 42;
    }

    private static GameObject StatRow(GameObject card, string name, string caption, float y, Color color, float fill, out Text value)
    {
        UiKit.Label(card, name + "_Label", caption, Anchor.Top, 0, y, 320, 28, 20, Palette.TextDim, TextAnchor.MiddleLeft, bold: true);
        // The fraction becomes a whole number out of 100. MathF.Round sends exact halves to the
        // even neighbour, so 0.625 gives 62.5 and shows 62, while 0.73 shows 73.
        value = UiKit.Label(card, name + "_Value", UiKit.Number((int)MathF.Round(fill * 100f)), Anchor.Top, 0, y, 320, 28, 20, Palette.Text, TextAnchor.MiddleRight, bold: true);
        return UiKit.Bar(card, name, Anchor.Top, 0, y + 32, 320, 22, color, fill);
    }
}
