/*
 * Builds one table of texts per locale, a single time, when the static field is initialised, and
 * only hands it out through read-only interfaces. The English table holds the complete set of
 * keys; the others are put together by two helpers, one for the texts the translated languages
 * share and one that adds the password-reset texts on top. Nothing here performs the fallback: a
 * missing key is simply absent, so the reader of the table has to look in the Default entry next.
 * Keys are plain strings that must match exactly, whether they come from the popup, from a
 * SigninValidationException message or from the service.
 */
namespace Render.Views.Popups;

/// <summary>
/// The sign-in popup's texts per language. A key a language lacks falls back to the Default
/// (English) text. The last three keys are the service's error messages as it reports them.
/// </summary>
public static class SigninTexts
{
    /// <summary>
    /// The whole message is the key, code and sentence together, because a dictionary lookup
    /// compares the full string. Shortening it to the part before the colon, or changing a space,
    /// would make the lookup miss and the friendly text would not be found. Being a constant, its
    /// value is also compiled into any other assembly that uses it, so those need a rebuild after a
    /// change.
    /// </summary>
    public const string TooManyAttempts =
        "TOO_MANY_ATTEMPTS_TRY_LATER : Access to this account has been temporarily disabled due to many failed login attempts. You can immediately restore it by resetting your password or you can try again later.";

    /// <summary>
    /// Unlike the key above, this one is a bare code with no sentence after it.
    /// </summary>
    public const string InvalidPassword = "INVALID_PASSWORD";
    /// <summary>
    /// Kept apart from InvalidPassword so that a language can word the two cases differently;
    /// English gives both the same text, while the two Chinese tables do not.
    /// </summary>
    public const string EmailNotFound = "EMAIL_NOT_FOUND";

    /// <summary>
    /// Static initialisers run in textual order. Build may use the keys above because they are
    /// compile-time constants, but a static readonly field added below this line would still be
    /// null while Build runs.
    /// </summary>
    public static readonly IReadOnlyDictionary<ELocaleType, IReadOnlyDictionary<string, string>> LangConfig = Build();

    /// <summary>
    /// The value type is the read-only interface because Dictionary is not covariant: a dictionary
    /// of Dictionary values could not be assigned to the type of LangConfig.
    /// </summary>
    private static Dictionary<ELocaleType, IReadOnlyDictionary<string, string>> Build()
    {
        // This is the reference set of 17 keys, and a new key belongs here first, since a lookup
        // that misses in a language has only this table left. "title" exists nowhere else, so
        // every language depends on the fallback for it. The minimum of 6 characters is written
        // out in both "passwordPlaceholder" and "errMsg/passwordInvalid"; a different minimum
        // means editing both texts here and in each translated table.
        var english = new Dictionary<string, string>
        {
            ["title"] = "Tandrel",
            ["usernamePlaceholder"] = "Email address",
            ["passwordPlaceholder"] = "Password (at least 6 characters)",
            ["signinButtonText"] = "Login",
            ["signupButtonText"] = "Sign Up",
            ["tipText"] = "*After the registration, you can get the latest game information and more game benefits.",
            ["errMsg/usernameRequired"] = "Email must not be empty.",
            ["errMsg/usernameInvalid"] = "Please enter the correct email format.",
            ["errMsg/passwordRequired"] = "Password must not be empty",
            ["errMsg/passwordInvalid"] = "Password is too short, at least 6 characters are required.",
            ["signupSuccessMsg"] = " Login successfully! You will receive news about our upcoming games from time to time.\nPlease remember to check your emails and pay attention to our future game announcements.",
            ["errMsg/emailNotExist"] = "Email not exist.",
            ["sendResetPasswodText"] = "Send reset password email",
            ["sendResetPasswordSuccessMsg"] = "Send reset password email successfully.\nPlease to check your emails and complete reset password.",
            [TooManyAttempts] = "Too many errors, please try again later.",
            [InvalidPassword] = "Fail to login. Invalid account or wrong password.",
            [EmailNotFound] = "Fail to login. Invalid account or wrong password.",
        };
        // An empty table makes every lookup miss, so the locales that use it show the Default
        // texts while still having an entry of their own. One instance serves three locales:
        // adding a text to it would change all three, so a locale that gets its own texts needs
        // its own dictionary.
        var none = new Dictionary<string, string>();
        // Held in a variable, unlike the other languages, because one more key is added before the
        // table goes into the result, where it can be seen only as read-only.
        var german = Common("E-Mail-Adresse", "Passwort (mindestens 6 Zeichen)", "Anmelden", "Registrieren",
            "*Nach der Registrierung erhältst du die neuesten Spielinformationen und weitere Vorteile.",
            "Die E-Mail-Adresse darf nicht leer sein.", "Bitte gib eine gültige E-Mail-Adresse ein.", "Das Passwort darf nicht leer sein",
            "Das Passwort ist zu kurz, es sind mindestens 6 Zeichen erforderlich.",
            " Anmeldung erfolgreich! Du erhältst von Zeit zu Zeit Neuigkeiten über unsere kommenden Spiele.\nBitte sieh in deine E-Mails und achte auf unsere künftigen Spielankündigungen.",
            "Zu viele Fehler, bitte versuche es später erneut.", "Anmeldung fehlgeschlagen. Ungültiges Konto oder falsches Passwort.");
        // Brings German to 14 keys. The text equals the English one but is a separate copy, so a
        // change to the Default text does not reach German. The two password-reset texts are left
        // out and come from Default.
        german["errMsg/emailNotExist"] = "Email not exist.";
        // Each locale needs an entry, even an empty one, because indexing this dictionary with a
        // missing locale throws KeyNotFoundException. Entries made with Common alone have 13 keys,
        // so they lack "title", "errMsg/emailNotExist" and the two reset texts; entries wrapped in
        // Full have 16 and lack only "title". The index syntax overwrites on a repeated locale
        // instead of throwing, so a second entry for one language would silently replace the
        // first.
        return new Dictionary<ELocaleType, IReadOnlyDictionary<string, string>>
        {
            [ELocaleType.Default] = english,
            [ELocaleType.EN_US] = none,
            [ELocaleType.IT_IT] = none,
            [ELocaleType.PL_PL] = none,
            [ELocaleType.DE_DE] = german,
            [ELocaleType.ES_ES] = Common("Correo electrónico", "Contraseña (al menos 6 caracteres)", "Iniciar sesión", "Registrarse",
                "*Tras registrarte, recibirás la información más reciente de los juegos y más ventajas.",
                "El correo electrónico no puede estar vacío.", "Introduce un correo electrónico con un formato correcto.", "La contraseña no puede estar vacía",
                "La contraseña es demasiado corta, se necesitan al menos 6 caracteres.",
                " ¡Sesión iniciada! De vez en cuando recibirás noticias sobre nuestros próximos juegos.\nRevisa tu correo y atento a nuestros próximos anuncios.",
                "Demasiados errores, inténtalo de nuevo más tarde.", "No se pudo iniciar sesión. Cuenta no válida o contraseña incorrecta."),
            [ELocaleType.FR_FR] = Common("Adresse e-mail", "Mot de passe (6 caractères minimum)", "Connexion", "S'inscrire",
                "*Après l'inscription, vous recevrez les dernières informations sur les jeux et d'autres avantages.",
                "L'adresse e-mail ne doit pas être vide.", "Veuillez saisir une adresse e-mail valide.", "Le mot de passe ne doit pas être vide",
                "Le mot de passe est trop court, 6 caractères minimum sont requis.",
                " Connexion réussie ! Vous recevrez de temps en temps des nouvelles de nos prochains jeux.\nPensez à consulter vos e-mails et à suivre nos prochaines annonces.",
                "Trop d'erreurs, veuillez réessayer plus tard.", "Échec de la connexion. Compte invalide ou mot de passe incorrect."),
            [ELocaleType.JA_JP] = Common("メールアドレス", "パスワード（6文字以上）", "ログイン", "新規登録",
                "*登録すると、最新のゲーム情報やさまざまな特典を受け取れます。",
                "メールアドレスを入力してください。", "正しいメールアドレスの形式で入力してください。", "パスワードを入力してください",
                "パスワードが短すぎます。6文字以上必要です。",
                " ログインしました！今後のゲームに関するお知らせを随時お届けします。\nメールを確認し、今後のゲーム発表にご注目ください。",
                "エラーが多すぎます。しばらくしてから再度お試しください。", "ログインに失敗しました。アカウントが無効か、パスワードが間違っています。"),
            [ELocaleType.KO_KR] = Common("이메일 주소", "비밀번호 (6자 이상)", "로그인", "회원가입",
                "*가입하시면 최신 게임 정보와 다양한 혜택을 받으실 수 있습니다.",
                "이메일을 입력해 주세요.", "올바른 이메일 형식을 입력해 주세요.", "비밀번호를 입력해 주세요",
                "비밀번호가 너무 짧습니다. 6자 이상 입력해 주세요.",
                " 로그인되었습니다! 앞으로 출시될 게임 소식을 수시로 보내 드립니다.\n이메일을 확인하시고 향후 게임 발표에 관심 가져 주세요.",
                "오류가 너무 많습니다. 잠시 후 다시 시도해 주세요.", "로그인에 실패했습니다. 계정이 잘못되었거나 비밀번호가 틀렸습니다."),
            [ELocaleType.PT_BR] = Common("Endereço de e-mail", "Senha (pelo menos 6 caracteres)", "Entrar", "Cadastrar",
                "*Após o cadastro, você receberá as últimas informações dos jogos e mais benefícios.",
                "O e-mail não pode estar vazio.", "Digite um e-mail em formato válido.", "A senha não pode estar vazia",
                "A senha é muito curta, são necessários pelo menos 6 caracteres.",
                " Login realizado! De vez em quando você receberá novidades sobre nossos próximos jogos.\nConfira seus e-mails e acompanhe nossos próximos anúncios.",
                "Muitos erros, tente novamente mais tarde.", "Falha no login. Conta inválida ou senha incorreta."),
            [ELocaleType.RU_RU] = Common("Адрес электронной почты", "Пароль (не менее 6 символов)", "Войти", "Регистрация",
                "*После регистрации вы будете получать свежие новости об играх и другие бонусы.",
                "Адрес электронной почты не может быть пустым.", "Введите адрес электронной почты в правильном формате.", "Пароль не может быть пустым",
                "Пароль слишком короткий, нужно не менее 6 символов.",
                " Вход выполнен! Время от времени вы будете получать новости о наших будущих играх.\nПроверяйте почту и следите за анонсами наших игр.",
                "Слишком много ошибок, повторите попытку позже.", "Не удалось войти. Неверная учётная запись или пароль."),
            [ELocaleType.TH_TH] = Common("อีเมล", "รหัสผ่าน (อย่างน้อย 6 ตัวอักษร)", "เข้าสู่ระบบ", "สมัครสมาชิก",
                "*หลังสมัครสมาชิก คุณจะได้รับข่าวสารเกมล่าสุดและสิทธิพิเศษอีกมากมาย",
                "กรุณากรอกอีเมล", "กรุณากรอกอีเมลให้ถูกต้อง", "กรุณากรอกรหัสผ่าน",
                "รหัสผ่านสั้นเกินไป ต้องมีอย่างน้อย 6 ตัวอักษร",
                " เข้าสู่ระบบสำเร็จ! คุณจะได้รับข่าวสารเกี่ยวกับเกมใหม่ของเราเป็นระยะ\nโปรดตรวจสอบอีเมลและติดตามประกาศเกมของเรา",
                "ผิดพลาดหลายครั้งเกินไป กรุณาลองใหม่ภายหลัง", "เข้าสู่ระบบไม่สำเร็จ บัญชีไม่ถูกต้องหรือรหัสผ่านผิด"),
            [ELocaleType.TR_TR] = Full(Common("E-posta adresi", "Şifre (en az 6 karakter)", "Giriş yap", "Kayıt ol",
                    "*Kayıt olduktan sonra en yeni oyun bilgilerini ve daha fazla avantajı alabilirsiniz.",
                    "E-posta boş olamaz.", "Lütfen doğru bir e-posta biçimi girin.", "Şifre boş olamaz",
                    "Şifre çok kısa, en az 6 karakter gerekli.",
                    " Giriş başarılı! Yakında çıkacak oyunlarımızla ilgili haberleri zaman zaman alacaksınız.\nLütfen e-postalarınızı kontrol edin ve oyun duyurularımızı takip edin.",
                    "Çok fazla hata, lütfen daha sonra tekrar deneyin.", "Giriş başarısız. Geçersiz hesap veya yanlış şifre."),
                "E-posta bulunamadı.", "Şifre sıfırlama e-postası gönder",
                "Şifre sıfırlama e-postası gönderildi.\nLütfen e-postanızı kontrol edip şifrenizi sıfırlayın."),
            [ELocaleType.VI_VN] = Full(Common("Địa chỉ email", "Mật khẩu (ít nhất 6 ký tự)", "Đăng nhập", "Đăng ký",
                    "*Sau khi đăng ký, bạn sẽ nhận được thông tin trò chơi mới nhất và nhiều ưu đãi hơn.",
                    "Email không được để trống.", "Vui lòng nhập đúng định dạng email.", "Mật khẩu không được để trống",
                    "Mật khẩu quá ngắn, cần ít nhất 6 ký tự.",
                    " Đăng nhập thành công! Thỉnh thoảng bạn sẽ nhận được tin tức về các trò chơi sắp ra mắt của chúng tôi.\nHãy nhớ kiểm tra email và theo dõi các thông báo trò chơi sắp tới.",
                    "Quá nhiều lỗi, vui lòng thử lại sau.", "Đăng nhập thất bại. Tài khoản không hợp lệ hoặc sai mật khẩu."),
                "Email không tồn tại.", "Gửi email đặt lại mật khẩu",
                "Đã gửi email đặt lại mật khẩu.\nVui lòng kiểm tra email và hoàn tất việc đặt lại mật khẩu."),
            [ELocaleType.ZH_CN] = Full(Common("邮箱地址", "密码（至少6个字符）", "登录", "注册",
                    "*注册后，您可以获得最新的游戏资讯和更多游戏福利。",
                    "邮箱不能为空。", "请输入正确的邮箱格式。", "密码不能为空",
                    "密码太短，至少需要6个字符。",
                    " 登录成功！我们会不定期向您发送即将推出的游戏资讯。\n请记得查收邮件，并关注我们今后的游戏公告。",
                    "错误次数过多，请稍后再试。", "登录失败，密码错误。", emailNotFound: "登录失败，账号不存在。"),
                "Email not exist.", "发送重置密码邮件",
                "重置密码邮件已发送。\n请查收邮件并完成密码重置。"),
            [ELocaleType.ZH_TW] = Full(Common("電子郵件地址", "密碼（至少6個字元）", "登入", "註冊",
                    "*註冊後，您可以獲得最新的遊戲資訊和更多遊戲福利。",
                    "電子郵件不能為空。", "請輸入正確的電子郵件格式。", "密碼不能為空",
                    "密碼太短，至少需要6個字元。",
                    " 登入成功！我們會不定期向您發送即將推出的遊戲資訊。\n請記得查收郵件，並關注我們今後的遊戲公告。",
                    "錯誤次數過多，請稍後再試。", "登入失敗，密碼錯誤。", emailNotFound: "登入失敗，帳號不存在。"),
                "Email not exist.", "發送重設密碼郵件",
                "重設密碼郵件已發送。\n請查收郵件並完成密碼重設。"),
        };
    }

    /// <summary>
    /// Every parameter is a string and callers pass them by position, so two swapped texts compile
    /// and simply appear in the wrong place; keep the order when adding a language. Only
    /// emailNotFound may be left out, and then the invalidLogin text serves both service codes:
    /// French shows "Échec de la connexion. Compte invalide ou mot de passe incorrect." for either
    /// one, while ZH_CN passes its own text and tells a missing account from a wrong password. Only
    /// null triggers this; an empty string would be kept as the text.
    /// </summary>
    private static Dictionary<string, string> Common(string usernamePlaceholder, string passwordPlaceholder, string signin, string signup, string tip,
        string usernameRequired, string usernameInvalid, string passwordRequired, string passwordInvalid, string signupSuccess,
        string tooManyAttempts, string invalidLogin, string? emailNotFound = null) => new()
    {
        ["usernamePlaceholder"] = usernamePlaceholder,
        ["passwordPlaceholder"] = passwordPlaceholder,
        ["signinButtonText"] = signin,
        ["signupButtonText"] = signup,
        ["tipText"] = tip,
        ["errMsg/usernameRequired"] = usernameRequired,
        ["errMsg/usernameInvalid"] = usernameInvalid,
        ["errMsg/passwordRequired"] = passwordRequired,
        ["errMsg/passwordInvalid"] = passwordInvalid,
        ["signupSuccessMsg"] = signupSuccess,
        [TooManyAttempts] = tooManyAttempts,
        [InvalidPassword] = invalidLogin,
        [EmailNotFound] = emailNotFound ?? invalidLogin,
    };

    /// <summary>
    /// Adds to the dictionary it is given and returns that same instance, not a copy. Callers pass
    /// a fresh result of Common, which nothing else refers to; passing a shared table would change
    /// it for every locale using it.
    /// </summary>
    private static Dictionary<string, string> Full(Dictionary<string, string> texts, string emailNotExist, string resetLink, string resetSent)
    {
        // Differs from the EmailNotFound key, which Common has already filled: that one is the
        // service's code, this one is a key of the popup's own, so both have to be present.
        texts["errMsg/emailNotExist"] = emailNotExist;
        // The key must stay spelled exactly as in the English table. Changing it in one place only
        // would make this text unreachable and show the Default one instead.
        texts["sendResetPasswodText"] = resetLink;
        texts["sendResetPasswordSuccessMsg"] = resetSent;
        // Returning the table lets the call to Full wrap Common inside the initialiser, with no
        // variable per language.
        return texts;
    }
}
