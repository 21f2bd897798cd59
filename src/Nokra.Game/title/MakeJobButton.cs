using Nokra.Engine.Scene;
using Nokra.Engine.Ui;
using Nokra.Game.Core;

namespace Nokra.Game.Title;

/// <summary>
/// One job's button on the creation screen, with two faces: the unlocked face (the job's name) and
/// the locked face (the name and the Culta price, green when the balance covers it and dark red when
/// it does not). It follows the Culta balance and redraws itself when the balance changes.
/// </summary>
public sealed class MakeJobButton : Behaviour
{
    public static readonly Color Affordable = Palette.Affordable;
    public static readonly Color TooDear = Palette.TooDear;

    public int job;
    public Node Abutton = null!, Bbutton = null!;
    public Label JobName1 = null!, JobName2 = null!, CultaCost = null!;
    public Button btnActive = null!, btnDisactive = null!;
    public bool isActiveJob;
    public int culta;

    protected override void Start()
    {
        refresh();
        culta = Vip.Culta;
    }

    protected override void Update()
    {
        var now = Vip.Culta;
        if (now != culta)
        {
            refresh();
            culta = now;
        }
    }

    public void refresh()
    {
        var info = MakeManager.LoadJob(job);
        var name = info != null ? info.jobName.ToString() : ((Job)job).ToString();
        Button tappable;
        if (isUnlocked(job))
        {
            isActiveJob = true;
            Abutton.SetActive(true);
            Bbutton.SetActive(false);
            JobName2.text = name;
            tappable = btnActive;
        }
        else
        {
            isActiveJob = false;
            Abutton.SetActive(false);
            Bbutton.SetActive(true);
            JobName1.text = name;
            if (info == null)
            {
                // no template: the job cannot be bought, whatever the balance
                CultaCost.text = "？";
                CultaCost.color = TooDear;
            }
            else
            {
                CultaCost.text = info.cultaCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
                CultaCost.color = Vip.Culta < info.cultaCost ? TooDear : Affordable;
            }
            tappable = btnDisactive;
        }
        tappable.RemoveAllListeners();
        int j = job;
        tappable.AddListener(() => CurrentWorld.Find("Manager")?.Get<MakeManager>()?.TapJob(j));
    }

    public void setInteractive(bool b) => (isActiveJob ? btnActive : btnDisactive).interactable = b;

    public bool isUnlocked(int id) => MakeManager.IsJobUnlocked(id);
}
