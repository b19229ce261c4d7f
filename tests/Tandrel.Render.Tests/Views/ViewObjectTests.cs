/*
 * Covers views whose widgets cannot be made at first: a view whose OnPrepare throws stays
 * unprepared and can be prepared again, and a pool hands out such a view only once it is ready.
 */
using Render.Views.ViewObjects;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Tests.Views;

public class ViewObjectTests
{
    /// <summary>A view whose widgets cannot be made on the first try.</summary>
    public sealed class FlakyView : ViewObject
    {
        public int Attempts { get; private set; }

        public override void OnPrepare()
        {
            if (++Attempts == 1)
                throw new InvalidOperationException("no widgets yet");
            Node.AddComponent<UiImage>();
        }
    }

    [Fact]
    public void A_view_whose_prepare_failed_is_not_prepared_and_the_next_prepare_tries_again()
    {
        var view = new FlakyView();

        view.Prepare();
        Assert.False(view.IsPrepared);

        view.Prepare();
        Assert.True(view.IsPrepared);
        Assert.NotNull(view.Node.GetComponent<UiImage>());

        // A prepared view must not run OnPrepare again, so the count stays at one failure plus one
        // success.
        view.Prepare();
        Assert.Equal(2, view.Attempts);
    }

    [Fact]
    public void The_pool_hands_out_a_view_only_after_its_widgets_were_made()
    {
        var pool = new ViewObjectPool<FlakyView>();

        // The first attempt on a new view throws, so one Get has to include a successful later
        // attempt.
        var view = pool.Get();

        Assert.True(view.IsPrepared);
        Assert.NotNull(view.Node.GetComponent<UiImage>());
    }
}
