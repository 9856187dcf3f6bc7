namespace CityDrive.Game.InAppMessages;

/// <summary>The in-app message dialog's own texts in Persian and its right-to-left layout, for messages that bring no labels.</summary>
public static class InAppMessageTexts
{
    public static void Apply()
    {
        InAppMessageView.SendingText = "در حال فرستادن...";                                  // sending
        InAppMessageView.SentText = "ممنون! پیام شما فرستاده شد.";                          // thank you, your message was sent
        InAppMessageView.FailedText = "پیام فرستاده نشد. لطفاً بعداً دوباره امتحان کنید.";  // not sent, please try later
        InAppMessageView.DefaultCloseText = SharedTexts.Close;                                 // close
        InAppMessageView.DefaultDontShowText = SharedTexts.DontShowAgain;                     // don't show again
        InAppMessageView.DefaultPlaceholder = "پیام خود را بنویسید...";                      // write your message
        InAppMessageView.DefaultSendText = "فرستادن";                                        // send
        InAppMessageView.RightToLeft = true;
    }
}
