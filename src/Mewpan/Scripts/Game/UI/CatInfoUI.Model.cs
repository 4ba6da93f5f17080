/*
 * Loads and stages the 3D model of the selected cat, and handles the page's voice, motion, fashion
 * and close buttons and its tutorial hints. Selecting a cat in the list leads to Load3DCat, which
 * drops the previous model, picks a growth stage and a model path, and finishes in a callback that
 * shapes, dresses and shows the new one. The fields cat_handle, cat_model and cur_cat_process
 * carry that state between calls. Leaving for the fashion page and coming back redresses the same
 * model without reloading it.
 */
using Kiln.Animation;
using Kiln.Templates;

namespace Mewpan;

public sealed partial class CatInfoUI
{
    public const string Package = "DefaultPackage";

    /// <summary>
    /// Finish runs on the early exit, on a failed load and on success, since the page's slide-in
    /// waits on it. Only a load overtaken by a newer selection or a close skips it.
    /// </summary>
    public void Load3DCat(string serial_no)
    {
        Debug.Log("load cat");
        Destory3DCat();
        var row = CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV).GetData(serial_no);
        var cat = GameData.player_data.FindCat(serial_no);
        var wear = cat?.wear_cloth_serial_no;
        // A cat with no entry in the record counts as 0 percent grown. Otherwise 30 eaten of 120
        // needed gives 25, and ChooseProcess takes the last table row whose percent is at most 25.
        cur_cat_group_percent = cat is null ? 0f : CatPreview.GroupPercent(cat, row);
        cur_cat_process = CatPreview.ChooseProcess(cur_cat_group_percent);
        var path = cur_cat_process.use_big_or_min != 0 ? row.big_cat_path : row.min_cat_path;
        var package = AssetSystem.TryGetPackage(Package);
        if (package is null || string.IsNullOrEmpty(path))
        {
            Finish();
            return;
        }
        var handle = package.LoadAssetAsync<ObjectDocument>(ResConfig.ResPath + path);
        // Stored before the callback is attached, because the callback compares this field with
        // its own handle to tell whether it is still wanted.
        cat_handle = handle;
        handle.Completed += _ =>
        {
            // A selection made while this was loading released the handle: nothing to show.
            if (!ReferenceEquals(cat_handle, handle))
            {
                return;
            }
            if (!handle.Succeeded || handle.GetAssetObject<ObjectDocument>() is not ObjectDocument doc)
            {
                // The page still comes in, with an empty stage, rather than leave the menu waiting.
                Debug.LogError("load cat failed: " + handle.LastError);
                Finish();
                return;
            }
            var model = DocumentBuilder.Instantiate(doc);
            cat_model = model;
            cat3D = model.GetComponentInChildren<CatClothes>(true);
            cat3D_anim = CatPreview.Animate(model);
            wrapper.Hold(model);
            // Shapes the renderers now under the model; clothes put on afterwards by Dress get the
            // same thin values as arguments to WearClothe.
            CatPreview.Shape(model, cur_cat_process.thin, cur_cat_process.verythin);
            Debug.Log("当前衣服" + wear);
            Dress(wear);
            Finish();
        };
    }

    /// <summary>
    /// Clears the field before invoking, so the slide-in set by OpenView runs once per opening and
    /// later selections swap the model without moving the page.
    /// </summary>
    private void Finish()
    {
        var finish = load_cat3d_finish;
        load_cat3d_finish = null;
        finish?.Invoke();
    }

    /// <summary>
    /// Can be called repeatedly or with nothing loaded. Clearing cat_handle also cancels a pending
    /// load, whose callback then sees a different reference and returns.
    /// </summary>
    public void Destory3DCat()
    {
        if (cat_model is not null)
        {
            // The reference can outlive the engine object, so this second test guards the destroy
            // while the fields are cleared either way.
            if (cat_model)
            {
                cat_model.transform.position = new Vector3(999f, 999f, 999f);
                KilnObject.Destroy(cat_model);
            }
            cat_model = null;
            cat3D = null;
            cat3D_anim = null;
        }
        if (cat_handle is not null)
        {
            cat_handle.Release();
            cat_handle = null;
        }
    }

    private void Dress(string? wear)
    {
        if (cat3D is null)
        {
            return;
        }
        if (!string.IsNullOrEmpty(wear) && wear != CatObjectData.NoClothe)
        {
            cat3D.WearClothe(wear, cur_cat_process.use_big_or_min, cur_cat_process.thin, cur_cat_process.verythin);
            // What it wears sits beside the model under the node, on the preview layer.
            ModelStage.SetLayer(node, ModelStage.Layer);
        }
        else
        {
            cat3D.UnWearClothe();
        }
    }

    public void Btn_CatVoice()
    {
        var serial = SelectedSerial;
        if (serial is not null)
        {
            UISound.PlaySfx(CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV).GetData(serial).sound_path ?? "");
        }
    }

    public void Btn_CatMotion()
    {
        UISound.PlayBtnClickSfx();
        cat3D_anim?.Play("Jump");
    }

    /// <summary>
    /// Slides this page out to the left and blocks its input until BackFromFashion, handed over as
    /// the close callback, brings it back.
    /// </summary>
    public void Btn_CatFashion()
    {
        UISound.PlayBtnClickSfx();
        PlayXAnim(view.x, -500f - view.width, null, 5f);
        var data = GameData.player_data;
        if (data.tutorial_progress == 17)
        {
            hand_com.visible = false;
            if (tutorial_ui is { IsOpen: true })
            {
                PaneManager.CloseUI(tutorial_ui);
            }
            data.tutorial_progress = 18;
            DataManager.Init().SaveData(data);
        }
        var fashion = PaneManager.GetUI<CatFashionUI>("Page", "page_fashion");
        fashion.cat_serial_no = SelectedSerial ?? "";
        fashion.close_callback = BackFromFashion;
        PaneManager.OpenUI(fashion);
        view.touchable = false;
    }

    private void BackFromFashion()
    {
        var serial = SelectedSerial;
        if (serial is not null)
        {
            Dress(GameData.player_data.FindCat(serial)?.wear_cloth_serial_no);
        }
        PlayXAnim(-1f - view.width, CenterX, null, 5f);
        view.touchable = true;
        ShowTutorial();
    }

    /// <summary>
    /// Also reached by the escape key, hence the test of btn_close.touchable: Btn_CatFeed and
    /// ShowTutorial switch that off to keep the player on the page.
    /// </summary>
    public void Btn_CloseView()
    {
        if (!IsOpen || !btn_close.touchable)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        var data = GameData.player_data;
        if (data.tutorial_progress == 24)
        {
            // Undoes the locks that ShowTutorial set when it pointed at the close button.
            btn_cat_feed.touchable = true;
            btn_catfashion.touchable = true;
            cat_list.touchable = true;
            hand_com.visible = false;
            data.tutorial_progress = 25;
            DataManager.Init().SaveData(data);
        }
        if (SelectedSerial is string serial)
        {
            list_com[cur_select_index].SetSelect(data.FindCat(serial)?.unlock == true ? 0 : 1);
        }
        SlideOutAndClose(-500f - view.width, 5f, Destory3DCat);
    }

    /// <summary>
    /// Acts only at progress 16 and 23, and saves the next number as soon as the hint is up, so a
    /// second call does not repeat it.
    /// </summary>
    public void ShowTutorial()
    {
        var data = GameData.player_data;
        if (data.tutorial_progress == 16)
        {
            cat_list.touchable = false;
            btn_close.touchable = false;
            btn_cat_feed.touchable = false;
            PointAt(btn_catfashion);
            OpenGuide(10);
            data.tutorial_progress = 17;
            DataManager.Init().SaveData(data);
        }
        else if (data.tutorial_progress == 23)
        {
            cat_list.touchable = false;
            btn_catfashion.touchable = false;
            btn_cat_feed.touchable = false;
            btn_close.touchable = true;
            PointAt(btn_close);
            data.tutorial_progress = 24;
            DataManager.Init().SaveData(data);
        }
    }

    private void PointAt(GObject target)
    {
        hand_com.visible = true;
        // Centre of the target: x 100 and width 60 put the hand at 130. The hand is a child of
        // view, so the target's position must be in view's coordinates too.
        hand_com.SetXY(target.x + target.width * 0.5f, target.y + target.height * 0.5f);
        view.SetChildIndex(hand_com, view.numChildren - 1);
        if (hand_anim is { playing: false })
        {
            hand_anim.Play(-1, 0f, null);
        }
    }

    private void OpenGuide(int page)
    {
        if (tutorial_ui is null)
        {
            return;
        }
        if (!tutorial_ui.IsOpen)
        {
            PaneManager.OpenUI(tutorial_ui);
        }
        // A tip the guide page does not have leaves the one it shows.
        if (tutorial_ui.view.GetController("c1") is Controller tips && page >= 0 && page < tips.pageCount)
        {
            tips.selectedIndex = page;
        }
    }
}
