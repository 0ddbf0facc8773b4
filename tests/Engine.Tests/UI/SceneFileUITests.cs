/*
 * Builds a small menu from scene-file JSON and clicks it with the simulated mouse, so parsing,
 * field values, references between components, layout and event delivery are checked in one pass.
 * SceneDocument.Parse reads the text and Instantiate returns the root objects, from which the test
 * fetches the button.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.UI;

public class SceneFileUITests : UITest
{
    /// <summary>
    /// The $ref names an object by its path from the root plus a component type, here the Image
    /// beside the Button. The label has raycastTarget off so that it does not catch the pointer
    /// itself.
    /// </summary>
    const string Panel = """
        {
          "format": "nvx-scene/1",
          "name": "Menu",
          "objects": [
            {
              "name": "Menu",
              "components": [ { "type": "RectTransform" }, { "type": "Canvas", "fields": { "sortingOrder": 5 } } ],
              "children": [
                {
                  "name": "Ok",
                  "components": [
                    { "type": "RectTransform", "fields": { "_sizeDelta": [200, 80], "_anchoredPosition": [-100, 50] } },
                    { "type": "Image", "fields": { "_color": [1, 0, 0, 1] } },
                    { "type": "Button", "fields": { "targetGraphic": { "$ref": "Menu/Ok", "component": "Image" } } }
                  ],
                  "children": [
                    { "name": "Label", "components": [ { "type": "RectTransform" }, { "type": "Text", "fields": { "_text": "OK", "raycastTarget": false } } ] }
                  ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void A_panel_from_a_scene_file_lays_out_and_clicks()
    {
        var roots = SceneDocument.Parse(Panel).Instantiate();
        var button = roots[0].GetComponentInChildren<Button>()!;
        Assert.Equal(5, roots[0].GetComponent<Canvas>()!.sortingOrder);
        Assert.Same(button.sceneObject, button.targetGraphic!.sceneObject);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The button spans -200 to 0 across and 10 to 90 up from the centre. The click at (-10,
        // 80) is 10 pixels inside its top-right corner, so it would miss if the size or position
        // from the file were not applied.
        Click(Centre + new Vector2(-100 + 90, 50 + 30));
        Assert.Equal(1, clicks);
        Assert.Equal(new Vector2(200, 80), button.rectTransform.rect.size);
    }
}
